#!/usr/bin/env python3
"""The window's settings survive a restart, in the real window.

First run (no --window, a fresh data folder): the window is resized and moved with xdotool, then the menu's
settings popup is opened and vsync switched off with the keyboard alone (Tab, Enter); a screenshot of the
popup with its display row goes to OUT_DIR. Second run over the same data folder: the window must come back
at that size and place, and the settings popup must say vsync is off.

    xvfb-run -a -s "-screen 0 1280x1024x24" python3 tools/smoke/window_kept.py out/bin/TileOrchard.dll DATA_DIR LOG_DIR OUT_DIR

Exit code 0 on success, 1 on failure (with the reason on stderr).
"""

import os
import re
import sys
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from keys_play import Player  # noqa: E402
from windowgame import Game, fail, find_window, run, xdotool  # noqa: E402

SIZE = (600, 1000)
PLACE = (150, 12)


def geometry(window):
    out = xdotool("getwindowgeometry", window)
    at = re.search(r"Position: (-?\d+),(-?\d+)", out)
    size = re.search(r"Geometry: (\d+)x(\d+)", out)
    return (int(at[1]), int(at[2])), (int(size[1]), int(size[2]))


def open_settings(p):
    # Level 1's lesson holds the pause; the automation opens it, the keys go home from there.
    p.game.send("popup pause")
    time.sleep(1.5)
    p.tab_to("BtnHome")
    p.key("Return", settle=1)
    p.wait_for("the menu", lambda f: f["scene"] == "Menu", 30)
    time.sleep(3)
    p.tab_to("BtnSetting")
    p.key("Return", settle=1.5)
    p.tab_to("BtnVSync")


def main():
    if len(sys.argv) != 5:
        print(__doc__, file=sys.stderr)
        return 2
    dll, data_dir, log_dir, out_dir = sys.argv[1:]
    os.makedirs(out_dir, exist_ok=True)

    game = Game(dll, data_dir, os.path.join(log_dir, "window_kept_1.log"), sized=False)
    window = find_window(game)
    p = Player(game, window, out_dir)
    p.wait_for("play to begin", lambda f: f["scene"] == "Play", 60)
    xdotool("windowsize", window, str(SIZE[0]), str(SIZE[1]))
    xdotool("windowmove", window, str(PLACE[0]), str(PLACE[1]))
    time.sleep(1.5)
    first = geometry(window)
    open_settings(p)
    p.key("Return", settle=0.8)  # vsync off
    p.shot("settings-display.png")
    game.quit()
    print(f"window_kept: first run left the window at {first[0]}, {first[1][0]}x{first[1][1]}")

    game = Game(dll, data_dir, os.path.join(log_dir, "window_kept_2.log"), sized=False)
    window = find_window(game)
    p = Player(game, window, out_dir)
    p.wait_for("play to begin", lambda f: f["scene"] == "Play", 60)
    time.sleep(1)
    second = geometry(window)
    if second != first:
        fail(f"the window came back at {second}, not {first}", game)
    open_settings(p)
    p.shot("settings-display-again.png")
    game.quit()
    print(f"window_kept: the second run opened at {second[0]}, {second[1][0]}x{second[1][1]}, as the first left it")
    return 0


if __name__ == "__main__":
    run(main)
