#!/usr/bin/env bash
# Runs every test of the solution. The window tests open real windows: the suite runs on a
# virtual screen of its own (scripts/virtual-display.sh), which no other run can take and which
# is removed when the tests end, fail or are interrupted. Extra arguments go to dotnet test.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/deps.sh
exec bash scripts/virtual-display.sh dotnet test RhythmRoad.slnx -nologo "$@"
