#!/usr/bin/env bash
# The long form of the scene-mutation test: COUNT random breaks (default 1000) of the shipped level
# scenes, one at a time (a part that includes its own scene, an include cycle, an include in a prefab
# file, a NaN, infinite or out-of-range number, a second object of a looked-up name, a field given twice,
# an include of a missing file); each must be refused at the file and line of the break. Prints one
# summary line, then any break that was not; non-zero exit if there was one.
#   tools/scene-mutations.sh [COUNT] [SEED]
set -uo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
report="$(mktemp)"
trap 'rm -f "$report"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
export PYRAMID_SCENE_MUTATIONS="${1:-1000}" PYRAMID_SOAK_SEED="${2:-$RANDOM}" PYRAMID_SOAK_REPORT="$report"
dotnet test "$here/tests/Pyramid.Desktop.Tests" -c Release --nologo -v quiet \
    --filter "FullyQualifiedName~SceneMutationTests.Random_breaks_are_refused_where_they_are" >/dev/null 2>&1
status=$?
if [ ! -s "$report" ]; then
    echo "scene-mutations: the test did not run (exit $status)"
    exit 1
fi
cat "$report"
exit "$status"
