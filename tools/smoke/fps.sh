#!/usr/bin/env bash
# Frame-rate benchmark in a real window under Xvfb: the empty game scene and the renderer self-check,
# each at the normal fixed 60 fps step and uncapped (no fixed step, no vsync).
# Usage: tools/smoke/fps.sh [SECONDS]   (default 8)
set -euo pipefail
cd "$(dirname "$0")/../.."
SECONDS_RUN="${1:-8}"
OUT=artifacts/fps
dotnet build src/TileOrchard.Desktop -c Release -o "$OUT/bin" --nologo -v q >/dev/null
DATA="$(mktemp -d)"
trap 'rm -rf "$DATA"' EXIT
for mode in "" "--uncapped" "--render-selftest" "--render-selftest --uncapped"; do
  # shellcheck disable=SC2086
  line=$(xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$OUT/bin/TileOrchard.dll" --log --data-dir "$DATA" \
         --exit-after "$SECONDS_RUN" $mode 2>&1 | grep "fps on average" | sed 's/.*drew/drew/')
  printf '%-32s %s\n' "${mode:-empty scene}" "$line"
done
