#!/usr/bin/env bash
# The long form of the console soak: random console play over every scene (loads, frames, calls of
# real operations with odd arguments, presses, volumes, saves, deaths, nonsense lines) for SECONDS
# (default 3600), with the process's memory sampled every 1/60 of the run. Prints one summary line,
# then anything that escaped the console; non-zero exit if something did.
#   tools/console-soak.sh [SECONDS] [SEED]
set -uo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
report="$(mktemp)"
trap 'rm -f "$report"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
export PYRAMID_CONSOLE_SOAK_SECONDS="${1:-3600}" PYRAMID_SOAK_SEED="${2:-$RANDOM}" PYRAMID_SOAK_REPORT="$report"
dotnet test "$here/tests/Pyramid.Desktop.Tests" -c Release --nologo -v quiet \
    --filter "FullyQualifiedName~ConsoleSoakTests" >/dev/null 2>&1
status=$?
if [ ! -s "$report" ]; then
    echo "console-soak: the soak did not run (exit $status)"
    exit 1
fi
head -n -1 "$report"
exit "$status"
