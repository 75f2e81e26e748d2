#!/usr/bin/env bash
# Level 911 in the real window against its reference picture (docs/screenshots/level911-before.png,
# retaken whenever the level, the HUD or the scene changes on purpose, never for a renderer change): builds
# the game, takes the screenshot under Xvfb and compares them pixel by pixel. The run starts past the
# cash-out guide with the cash layer on (as the reference shows it) and with reduce motion on, so the scene's
# drifting particles stand still. The gold icon's sparkle and the cash icon's bob animate on their own clocks
# and are left out.
# Usage: tools/smoke/level911_same.sh [AFTER_PNG]   (default docs/screenshots/level911-after.png)
set -euo pipefail
cd "$(dirname "$0")/../.."
AFTER="${1:-docs/screenshots/level911-after.png}"
dotnet build src/TileOrchard.Desktop -c Release --nologo -v q >/dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" python3 tools/bot/play_screenshot.py "$AFTER" --level 911 --takes 0 --pref WithdrawGuide_1=1 --pref reduce_motion=1 --cash-layer on \
  --dll src/TileOrchard.Desktop/bin/Release/net10.0/TileOrchard.dll --after 6 2>/dev/null
python3 tools/smoke/compare_png.py docs/screenshots/level911-before.png "$AFTER" --ignore 380,10,70,55 --ignore 385,70,55,40
