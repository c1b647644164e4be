#!/usr/bin/env bash
# The long form of the kill tests: a real child process is killed with SIGKILL at a random moment of a
# save loop (progress and preferences), of a start-up with its backup, and of a recovery, KILLS times
# each (default 500); after every kill the next start must find every acknowledged save, no damaged
# store and no half-made file. Prints one summary line; non-zero exit on any fault.
#   tools/kill-soak.sh [KILLS] [SEED]
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
kills="${1:-500}"
seed="${2:-$RANDOM}"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build "$here/tests/Pyramid.Services.Tests" -c Release --nologo -v quiet -clp:ErrorsOnly >/dev/null
dll="$here/tests/Pyramid.Services.Tests/bin/Release/net10.0/Pyramid.Services.Tests.dll"
echo "kill-soak: seed $seed" >&2
exec dotnet exec "$dll" soak save,backup,recover "$kills" "$seed"
