#!/usr/bin/env bash
# Starts the game in a window with the built-in content; extra arguments go to the game
# (./scripts/play.sh --help lists them).
# Without a display there is no window to play in, so the game is not started for play: a
# run that nobody can see and that never ends helps nobody. What ends by itself (--frames,
# --bench, or --shots with --autopilot) runs under a virtual screen of its own (Xvfb), and
# anything else prints what can be done without a display.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/deps.sh
dotnet build src/RhythmRoad.Desktop -c Release -nologo -v q
game=(dotnet src/RhythmRoad.Desktop/bin/Release/net10.0/RhythmRoad.Desktop.dll)
if [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; then
  exec "${game[@]}" "$@"
fi

ends=false shots=false autopilot=false
for arg in "$@"; do
  case "$arg" in
    --frames|--bench) ends=true ;;
    --shots) shots=true ;;
    --autopilot) autopilot=true ;;
  esac
done
if $shots && $autopilot; then ends=true; fi

if ! $ends; then
  # The game itself answers --help and refuses bad options without a display; for a command
  # line it accepts it says there is no display (exit code 2), and this says what helps.
  status=0
  "${game[@]}" "$@" || status=$?
  if [ "$status" -eq 2 ]; then
    cat >&2 <<'TEXT'
Without a display the game cannot be played. Under a virtual screen (started here) it can:
  ride one run by itself and save pictures of it, then close:
      ./scripts/play.sh --autopilot --shots shots [--song ID]
  measure a run in the window for 30 s (frame times, draws, bots in view):
      ./scripts/play.sh --autopilot --bench 30
  run a number of frames and save the last one:
      ./scripts/play.sh --frames 600 --screenshot last.png
TEXT
  fi
  exit "$status"
fi

# A virtual screen of our own: Xvfb picks a free display number and writes it to fd 3, so
# this never shares a screen with another run.
command -v Xvfb >/dev/null 2>&1 || { echo "play.sh: Xvfb is missing (apt-get install xvfb)" >&2; exit 1; }
work=$(mktemp -d)
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true; wait "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
if [ ! -s "$work/display" ]; then
  echo "play.sh: the virtual screen (Xvfb) did not start:" >&2
  cat "$work/xvfb.log" >&2
  exit 1
fi
export DISPLAY=":$(head -n1 "$work/display")"
echo "No display found: running under a virtual screen ($DISPLAY), so the window is not visible."
status=0
"${game[@]}" "$@" || status=$?
exit "$status"
