#!/usr/bin/env python3
"""A real click in the real window takes a tile.

Starts the built game in a window (on the X display in DISPLAY, e.g. under xvfb-run) with the automation
reading standard input, starts level 1, asks the board where a free tile lies, and clicks it with
`xdotool click 1` (press and release sent at once, so both reach the game within one frame). Passes when
the tile is in the bar. Only the click goes through the window; the automation only starts the level and
reads the bar.

    xvfb-run -a -s "-screen 0 1280x1024x24" python3 tools/smoke/click_tile.py out/bin/TileOrchard.dll DATA_DIR

(a NativeAOT executable in place of the dll runs by itself.)

Exit code 0 on success, 1 on failure (with the reason on stderr).
"""

import os
import sys
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from windowgame import HEIGHT, Game, fail, find_window, xdotool  # noqa: E402


def main():
    if len(sys.argv) != 4:
        print(__doc__, file=sys.stderr)
        return 2
    dll, data_dir, log_path = sys.argv[1:]
    game = Game(dll, data_dir, log_path)
    game.send("level 1")
    tiles = game.send("board")["tiles"]
    free = [t for t in tiles if t["state"] == "FLOOR" and t["touchable"] and t["tutorial"] and "screenX" in t]
    if not free:
        fail("level 1 shows no free tile", game)
    tile = free[0]
    x, y = round(tile["screenX"]), round(HEIGHT - tile["screenY"])

    window = find_window(game)
    xdotool("mousemove", "--window", window, str(x), str(y))
    time.sleep(0.3)  # the move lands in a frame of its own, as a real pointer's would
    xdotool("click", "1")

    deadline = time.time() + 10
    while time.time() < deadline:
        bar = game.send("bar")
        if bar["items"]:
            break
        time.sleep(0.1)
    game.quit()
    if bar["items"] != [tile["item"]]:
        fail(f"the clicked tile ({tile['name']}, item {tile['item']}, window {x},{y}) did not reach the bar: {bar['items']}")
    print(f"click_tile: a click at {x},{y} took {tile['name']} (item {tile['item']}) into the bar")
    return 0


if __name__ == "__main__":
    sys.exit(main())
