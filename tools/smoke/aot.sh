#!/usr/bin/env bash
# The NativeAOT copy of the game, published and checked as a player would meet it: the publish may warn only
# about R3's ReactiveProperty JSON converter (which the game never uses), then the bot plays the levels CI
# plays and the smoke run (automation, window, screenshot, F11, a real click) runs against the executable.
# Usage: tools/smoke/aot.sh [OUTDIR]   (default: artifacts/aot; the game lands in OUTDIR/game). About 3 minutes.
set -euo pipefail
cd "$(dirname "$0")/../.."
OUT="${1:-artifacts/aot}"
mkdir -p "$OUT"

echo "aot: publishing (NativeAOT)"
dotnet publish src/TileOrchard.Desktop -c Release -p:PublishAot=true -o "$OUT/game" --nologo > "$OUT/publish.log" 2>&1 \
  || { cat "$OUT/publish.log"; echo "aot: publish FAILED"; exit 1; }
# Any trim or AOT warning other than R3's known group is a fault in the game's own annotations or a new library's.
others=$(grep -E "warning IL[0-9]+" "$OUT/publish.log" | grep -vE "R3\.dll : warning IL(2104|3053):" | sort -u || true)
if [ -n "$others" ]; then
  echo "aot: the publish warned:"; echo "$others"; exit 1
fi
GAME="$OUT/game/TileOrchard"
[ -x "$GAME" ] || { echo "aot: no executable at $GAME"; exit 1; }
for f in libSDL2-2.0.so.0 libopenal.so libe_sqlite3.so assets/atlas/ui.png; do
  [ -e "$OUT/game/$f" ] || { echo "aot: $f is not next to the executable"; exit 1; }
done

echo "aot: the bot plays levels 1, 2, 10, 100 and 1 to 5 through the popups"
python3 tools/bot/play_level.py --dll "$GAME" 1 2 10
python3 tools/bot/play_level.py --dll "$GAME" --seed 1 100
python3 tools/bot/play_level.py --dll "$GAME" --cash-layer on --through 5 1

echo "aot: smoke run"
SMOKE_APP="$GAME" bash tools/smoke/run.sh "$OUT/smoke"
python3 tools/smoke/check_png.py "$OUT/smoke/window.png" 16
echo "aot: passed ($GAME)"
