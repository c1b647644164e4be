#!/usr/bin/env bash
# The walkthrough from the launch (logo, splash, level choice) through every level the bot has a route
# for, each from its card, from a fresh store, headless: one line per
# level, non-zero exit when any level fails. ./test runs it.
set -uo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
"$here/pyramid" walkthrough --from-launch --data-dir "$data"
