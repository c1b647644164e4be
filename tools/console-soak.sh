#!/usr/bin/env bash
# The long form of the console soak: random console play over every scene (loads, frames, calls of
# real operations with odd arguments, presses, volumes, saves, deaths, nonsense lines) for SECONDS
# (default 3600), with the process's memory sampled every 1/60 of the run. Prints one summary line,
# then anything that escaped the console; non-zero exit if something did.
#   tools/console-soak.sh [SECONDS] [SEED]
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
seconds="${1:-3600}"
seed="${2:-$RANDOM}"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build "$here/tests/Pyramid.Desktop.Tests" -c Release --nologo -v quiet -clp:ErrorsOnly >/dev/null
exec dotnet exec "$here/tests/Pyramid.Desktop.Tests/bin/Release/net10.0/linux-x64/Pyramid.Desktop.Tests.dll" console-soak "$seconds" "$seed"
