#!/usr/bin/env bash
# Runs every test of the solution. Window tests need a display: without one the run goes
# under a virtual screen (Xvfb).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/deps.sh
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test RhythmRoad.slnx -nologo "$@"
fi
exec dotnet test RhythmRoad.slnx -nologo "$@"
