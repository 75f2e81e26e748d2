#!/usr/bin/env python3
"""Plays levels in the real window, taking every tile with a real mouse click (xdotool), as a player would.

Runs the game's window with --automation (for reading the board and the popups, and pressing their buttons),
but each tile is taken by `xdotool click` at its place in the window, so the click goes through the
system's input and the game's own pointer routing. Counts what interrupts each level, as play_level.py does.
Needs a display (Xvfb is fine) and xdotool. Standard library only.

    Xvfb :96 -screen 0 1280x1024x24 &
    DISPLAY=:96 python3 tools/bot/play_window.py --through 10          # a new player's first ten levels
    DISPLAY=:96 python3 tools/bot/play_window.py --through 10 --pace 1.5   # at a person's pace
"""

import argparse
import os
import subprocess
import sys
import tempfile
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import play_level  # noqa: E402
from play_level import DEFAULT_DLL, Game, Interruptions, game_command, play_through, summarise  # noqa: E402


class WindowGame(Game):
    """A game in its window: `take` becomes a real click on the tile; everything else goes to the automation."""

    def __init__(self, dll, seed, data_dir, cash_layer, pace=0.0):
        self.pace = pace
        layer = [] if cash_layer == "service" else ["--cash-layer", cash_layer]
        cmd = game_command(dll) + ["--automation", "--seed", str(seed), "--data-dir", data_dir] + layer
        self.proc = subprocess.Popen(cmd, stdin=subprocess.PIPE, stdout=subprocess.PIPE,
                                     stderr=subprocess.DEVNULL, text=True, bufsize=1)
        self.window = None
        self.height = None
        self.tiles = {}
        self.clicks = 0

    def send(self, line):
        if line.startswith("take "):
            return self.click_tile(line)
        answer = super().send(line)
        if line == "board" and answer.get("ok", True):
            self.tiles = {(t["floor"], t["x"], t["y"]): t for t in answer.get("tiles", [])}
        return answer

    def find_window(self):
        if self.window is None:
            for _ in range(50):
                out = subprocess.run(["xdotool", "search", "--name", "^TileOrchard$"], capture_output=True, text=True).stdout.split()
                if out:
                    self.window = out[0]
                    break
                time.sleep(0.2)
            else:
                raise RuntimeError("no TileOrchard window found")
            # Without a window manager nobody gives the window the focus; the game takes clicks only when it has it.
            subprocess.run(["xdotool", "windowfocus", "--sync", self.window], check=True)
        # The window's height: the board reports tiles from the bottom-left.
        self.height = super().send("state")["height"]

    def click_tile(self, line):
        _, floor, x, y = line.split()
        tile = self.tiles.get((int(floor), int(x), int(y)))
        if tile is None:
            return {"ok": False, "error": f"no tile {floor} {x} {y} on the last board"}
        if self.window is None:
            self.find_window()
        wx, wy = round(tile["screenX"]), round(self.height - tile["screenY"])
        subprocess.run(["xdotool", "mousemove", "--window", self.window, str(wx), str(wy)], check=True)
        time.sleep(0.05)  # the move lands in a frame of its own, as a real pointer's would
        subprocess.run(["xdotool", "click", "1"], check=True)
        self.clicks += 1
        # A player looks before the next tap: the levels last as long as a person's would.
        if self.pace:
            time.sleep(self.pace)
        return {"ok": True, "taken": True, "inBar": None}


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--through", type=int, default=10, help="levels to play from the game's current one")
    parser.add_argument("--dll", default=DEFAULT_DLL)
    parser.add_argument("--seed", type=int, default=1)
    parser.add_argument("--data-dir", help="save folder (default: a fresh temporary one)")
    parser.add_argument("--cash-layer", choices=["on", "off", "service"], default="service")
    parser.add_argument("--pace", type=float, default=0.0, help="seconds a player takes between tiles (e.g. 1.5)")
    args = parser.parse_args()
    if not os.environ.get("DISPLAY"):
        print("play_window.py needs a display (DISPLAY), e.g. Xvfb", file=sys.stderr)
        return 2

    with tempfile.TemporaryDirectory(prefix="tileorchard-window-") as tmp:
        game = WindowGame(args.dll, args.seed, args.data_dir or tmp, args.cash_layer, args.pace)
        seen = Interruptions()
        try:
            won = play_through(game, 1, args.through, False, seen, as_player=True)
            summarise(game, seen)
            print(f"tiles taken by real clicks: {game.clicks}")
        finally:
            game.close()
    return 0 if won else 1


if __name__ == "__main__":
    sys.exit(main())
