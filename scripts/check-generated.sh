#!/usr/bin/env bash
# Checks that the committed event bus (src/RhythmRoad/core/Events/Events.Generated.cs) is what
# generate.py writes from EventTable.txt today. The generator runs on a copy of the folder, so
# the work tree is never changed; a difference fails with the lines that differ.
set -euo pipefail
cd "$(dirname "$0")/.."
events=src/RhythmRoad/core/Events
command -v python3 >/dev/null 2>&1 || { echo "check-generated: python3 is missing (scripts/deps.sh installs it)" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cp "$events/generate.py" "$events/EventTable.txt" "$work/"
python3 "$work/generate.py"
if ! diff -u "$events/Events.Generated.cs" "$work/Events.Generated.cs" > "$work/diff.txt"; then
  echo "check-generated: $events/Events.Generated.cs is not what generate.py writes from EventTable.txt." >&2
  echo "Run 'python3 $events/generate.py' and commit both files. The difference (committed, then regenerated):" >&2
  head -n 60 "$work/diff.txt" >&2
  exit 1
fi
echo "check-generated: $events/Events.Generated.cs matches EventTable.txt"
