#!/usr/bin/env bash
# Starts the game in a window with the built-in content. On a machine without a display it
# runs under a virtual screen (Xvfb) and says so. Extra arguments go to the game.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/deps.sh
dotnet build src/RhythmRoad.Desktop -c Release -nologo -v q
if [ -z "${DISPLAY:-}" ]; then
  echo "No display found (DISPLAY is not set): running under a virtual screen (xvfb-run)."
  echo "The window is not visible; use --screenshot PATH to see a frame."
  exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet src/RhythmRoad.Desktop/bin/Release/net10.0/RhythmRoad.Desktop.dll "$@"
fi
exec dotnet src/RhythmRoad.Desktop/bin/Release/net10.0/RhythmRoad.Desktop.dll "$@"
