#!/usr/bin/env bash
# Smoke run of the real executable: the headless automation protocol, then a real window under Xvfb
# that saves a screenshot. Usage: [SMOKE_APP=GAME] tools/smoke/run.sh [OUTDIR]   (default: artifacts/smoke)
set -euo pipefail
cd "$(dirname "$0")/../.."
OUT="${1:-artifacts/smoke}"
mkdir -p "$OUT"
DATA="$(mktemp -d)"
trap 'rm -rf "$DATA"' EXIT

# SMOKE_APP: a copy already made to run instead of a fresh build (a published TileOrchard.dll, or the NativeAOT
# executable, which runs by itself).
if [ -n "${SMOKE_APP:-}" ]; then
  GAME="$SMOKE_APP"
else
  dotnet build src/TileOrchard.Desktop -c Release -o "$OUT/bin" --nologo -v q
  GAME="$OUT/bin/TileOrchard.dll"
fi
case "$GAME" in *.dll) APP=(dotnet "$GAME") ;; *) APP=("$GAME") ;; esac

echo "smoke: usage errors exit 2"
set +e
"${APP[@]}" --no-such-flag >/dev/null 2>&1; rc=$?
set -e
[ "$rc" -eq 2 ] || { echo "smoke: unknown flag gave exit $rc, expected 2"; exit 1; }

echo "smoke: headless automation"
printf 'state\nwait 1\ntap 540 960\nnope\nstate\nquit\n' \
  | "${APP[@]}" --headless --automation --seed 1 --data-dir "$DATA" > "$OUT/automation.jsonl" 2> "$OUT/automation.err"
lines=$(wc -l < "$OUT/automation.jsonl")
ok=$(grep -c '^{"ok":true' "$OUT/automation.jsonl" || true)
bad=$(grep -c '^{"ok":false' "$OUT/automation.jsonl" || true)
if [ "$lines" -ne 6 ] || [ "$ok" -ne 5 ] || [ "$bad" -ne 1 ]; then
  echo "smoke: automation answers wrong ($lines lines, $ok ok, $bad errors):"; cat "$OUT/automation.jsonl"; exit 1
fi
grep -q '"frame":62' "$OUT/automation.jsonl" || { echo "smoke: frame count after wait 1 + tap is not 62"; exit 1; }

echo "smoke: headless run with --exit-after"
"${APP[@]}" --headless --exit-after 2 --data-dir "$DATA" 2> "$OUT/headless.err"

echo "smoke: a window run without a display ends with status 3 and one line"
set +e
env -u DISPLAY -u WAYLAND_DISPLAY -u SDL_VIDEODRIVER "${APP[@]}" --data-dir "$DATA" --exit-after 2 > /dev/null 2> "$OUT/nodisplay.err"; rc=$?
set -e
if [ "$rc" -ne 3 ] || ! tail -n 1 "$OUT/nodisplay.err" | grep -q "cannot open the window: no display (DISPLAY is not set). Run with --headless"; then
  echo "smoke: without DISPLAY the window run gave exit $rc:"; cat "$OUT/nodisplay.err"; exit 1
fi

echo "smoke: window under Xvfb with a screenshot"
WINDOW=("${APP[@]}" --log --data-dir "$DATA" --screenshot "$OUT/window.png" --exit-after 5)
if [ -n "${DISPLAY:-}" ]; then
  "${WINDOW[@]}" 2> "$OUT/window.err"
elif command -v xvfb-run >/dev/null; then
  xvfb-run -a -s "-screen 0 1280x1024x24" "${WINDOW[@]}" 2> "$OUT/window.err"
else
  echo "smoke: no DISPLAY and no xvfb-run (apt-get install xvfb)"; exit 1
fi
size=$(stat -c %s "$OUT/window.png" 2>/dev/null || echo 0)
[ "$size" -gt 1000 ] || { echo "smoke: screenshot missing or empty"; cat "$OUT/window.err"; exit 1; }
grep -q "Scene loaded: Play" "$OUT/window.err" || { echo "smoke: the game did not reach the scene Play"; cat "$OUT/window.err"; exit 1; }
grep -h "fps on average" "$OUT/window.err" || true

echo "smoke: F11 without a window manager keeps the game whole inside the window it really has"
mkdir -p "$DATA/f11"
F11=("${APP[@]}" --log --data-dir "$DATA/f11" --screenshot "$OUT/f11.png" --exit-after 10)
PRESS_F11='"$@" 2> "$0" & p=$!; w=$(xdotool search --sync --name "^TileOrchard$" | head -1); sleep 2; xdotool windowfocus --sync "$w" key F11; wait $p'
command -v xdotool >/dev/null || { echo "smoke: no xdotool (apt-get install xdotool)"; exit 1; }
xvfb-run -a -s "-screen 0 1280x1024x24" bash -c "$PRESS_F11" "$OUT/f11.err" "${F11[@]}"
grep -q "screenshot saved to .* (540 x 960)" "$OUT/f11.err" \
  || { echo "smoke: after F11 the back buffer is not the window's 540 x 960:"; grep -h "screenshot\|fullscreen" "$OUT/f11.err"; exit 1; }

echo "smoke: a click (press and release at once, by xdotool) in the real window takes a tile of level 1"
command -v xdotool >/dev/null || { echo "smoke: no xdotool (apt-get install xdotool)"; exit 1; }
CLICK=("python3" "tools/smoke/click_tile.py" "$GAME" "$DATA/click" "$OUT/click.err")
mkdir -p "$DATA/click"
if command -v xvfb-run >/dev/null; then
  xvfb-run -a -s "-screen 0 1280x1024x24" "${CLICK[@]}" || { cat "$OUT/click.err"; exit 1; }
else
  "${CLICK[@]}" || { cat "$OUT/click.err"; exit 1; }
fi
echo "smoke: passed"
