#!/usr/bin/env bash
# Runs a command on a virtual screen (Xvfb) of its own, and removes the screen when the command
# ends, fails or is interrupted. Xvfb itself picks a display number that no other X server
# holds (-displayfd), so runs started at the same time never share a screen, and only this run
# knows the screen's cookie, so no other program can draw on it or take its focus.
# Usage: scripts/virtual-display.sh COMMAND [ARGS...]   (SCREEN=WxHxDEPTH, default 1280x1024x24)
set -euo pipefail
if [ $# -eq 0 ]; then
  echo "usage: $0 COMMAND [ARGS...]" >&2
  exit 2
fi
for tool in Xvfb xauth setsid; do
  if ! command -v "$tool" >/dev/null 2>&1; then
    echo "$0: $tool is missing (scripts/deps.sh installs what the scripts need)" >&2
    exit 1
  fi
done

dir=$(mktemp -d "${TMPDIR:-/tmp}/rr-display.XXXXXX")
xvfb=""
child=""
cleanup() {
  if [ -n "$child" ] && kill -0 "$child" 2>/dev/null; then kill -TERM -- "-$child" 2>/dev/null || true; fi
  if [ -n "$xvfb" ]; then
    kill -TERM "$xvfb" 2>/dev/null || true
    wait "$xvfb" 2>/dev/null || true
  fi
  rm -rf "$dir"
}
trap cleanup EXIT
trap 'exit 129' HUP
trap 'exit 130' INT
trap 'exit 143' TERM

# The server loads every cookie of its authority file, whatever display an entry names; the
# client's entry is added once the display number is known.
cookie=$(od -An -N16 -tx1 /dev/urandom | tr -d ' \n')
export XAUTHORITY="$dir/Xauthority"
xauth -q -f "$XAUTHORITY" add ":0" . "$cookie" 2>/dev/null
mkfifo "$dir/number"
# -noreset: an X server resets itself whenever its last client disconnects and refuses
# connections while it does; a window opened just after another one closed (the next window
# test, the next game process) would meet a server that is not there.
Xvfb -displayfd 3 -screen 0 "${SCREEN:-1280x1024x24}" -nolisten tcp -noreset -auth "$XAUTHORITY" 3>"$dir/number" 2>"$dir/xvfb.log" &
xvfb=$!
number=""
read -r -t 30 number <"$dir/number" || true
if [ -z "$number" ]; then
  echo "$0: the virtual screen did not start:" >&2
  cat "$dir/xvfb.log" >&2
  exit 1
fi
xauth -q -f "$XAUTHORITY" add ":$number" . "$cookie" 2>/dev/null
export DISPLAY=":$number"
unset WAYLAND_DISPLAY

# The command runs in a process group of its own, so an interrupt or a stop reaches it and
# everything it started; its exit status is the script's.
setsid "$@" &
child=$!
trap 'kill -TERM -- "-$child" 2>/dev/null || true' INT TERM HUP
status=0
while true; do
  wait "$child" && status=0 || status=$?
  if ! kill -0 "$child" 2>/dev/null; then break; fi
done
child=""
exit "$status"
