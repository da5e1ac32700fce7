#!/usr/bin/env bash
# The conventions CI checks before the tests: the committed event bus is what its generator
# writes, and the whole solution (tests and benchmarks too) builds without a warning. Under
# src/ warnings already fail every build, and the banned-symbols analyzer runs with it. The
# build is a full one, so warnings of files compiled earlier are seen too.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/check-generated.sh
if ! dotnet build RhythmRoad.slnx -nologo -v q --no-incremental -warnaserror; then
  echo "checks: the solution does not build without warnings (see the lines above)" >&2
  exit 1
fi
echo "checks: the solution builds with 0 warnings"
