#!/usr/bin/env python3
"""Plays in the real window with the keyboard alone.

Starts the built game in a window (on the X display in DISPLAY) with a fresh data folder, so it opens on
level 1, and then does everything with `xdotool key`: level 1 to a win (arrows move the focus ring, Enter
takes), the next level, Esc and the pause popup, the pause popup's way home to the menu, the shop from the
menu and out of it again with Esc, and Play back to the board. The automation on standard input only reads
(`board`, `focus`); it never presses anything. Screenshots of the way go to OUT_DIR (ImageMagick's `import`).

    xvfb-run -a -s "-screen 0 1280x1024x24" python3 tools/smoke/keys_play.py out/bin/TileOrchard.dll DATA_DIR LOG OUT_DIR

Exit code 0 on success, 1 on failure (with the reason on stderr).
"""

import os
import subprocess
import sys
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from windowgame import Game, fail, find_window, run, xdotool  # noqa: E402


class Player:
    def __init__(self, game, window, out_dir):
        self.game, self.window, self.out_dir = game, window, out_dir
        self.keys = 0

    def key(self, name, settle=0.15):
        xdotool("key", "--window", self.window, name)
        self.keys += 1
        time.sleep(settle)

    def focus(self):
        return self.game.send("focus")

    def wait_for(self, what, test, seconds=15):
        deadline = time.time() + seconds
        while time.time() < deadline:
            f = self.focus()
            if test(f):
                return f
            time.sleep(0.2)
        fail(f"waited {seconds} s for {what}; focus says {self.focus()}", self.game)

    def shot(self, name):
        path = os.path.join(self.out_dir, name)
        subprocess.run(["import", "-window", self.window, path], check=True, timeout=30)
        return path

    def tab_to(self, part, presses=30):
        """Tab until the focus is on a button whose path has `part` in it."""
        for _ in range(presses):
            f = self.focus()
            if f["visible"] and f["focus"].startswith("button ") and part in f["focus"]:
                return f
            self.key("Tab")
        fail(f"Tab never reached a button '{part}'; focus says {self.focus()}", self.game)

    def tile_at(self, tiles, focus):
        parts = focus.split()
        if parts[0] != "tile":
            return None
        fl, x, y = int(parts[1]), int(parts[2]), int(parts[3])
        for t in tiles:
            if t["floor"] == fl and t["x"] == x and t["y"] == y and t["state"] == "FLOOR":
                return t
        return None

    def play_level(self, turns=80):
        """Takes tiles a triple at a time, going to each with the arrow keys, until the level is won."""
        for _ in range(turns):
            board = self.game.send("board", allow_error=True)
            if not board.get("ok") or board["gameState"] != "PLAYING":
                return board.get("gameState")
            bar = self.game.send("bar")["items"]
            free = [t for t in board["tiles"] if t["state"] == "FLOOR" and t["touchable"] and not t["covered"]
                    and (t["tutorial"] or not board["tutorialOnly"]) and "screenX" in t]
            if not free:
                time.sleep(0.2)
                continue
            counts = {}
            for t in free:
                counts[t["item"]] = counts.get(t["item"], 0) + 1
            free.sort(key=lambda t: (-bar.count(t["item"]), -counts[t["item"]], t["item"]))
            target = free[0]
            for _ in range(30):
                f = self.focus()
                at = self.tile_at(board["tiles"], f["focus"]) if f["visible"] else None
                if at is None:
                    self.key("Down")
                    continue
                if at["name"] == target["name"]:
                    break
                dx, dy = target["screenX"] - at["screenX"], target["screenY"] - at["screenY"]
                if abs(dx) >= abs(dy):
                    self.key("Right" if dx > 0 else "Left")
                else:
                    self.key("Up" if dy > 0 else "Down")
                if self.focus()["focus"] == f["focus"]:
                    # Nothing that way on the stronger axis: the other one.
                    if abs(dx) >= abs(dy):
                        self.key("Up" if dy > 0 else "Down")
                    else:
                        self.key("Right" if dx > 0 else "Left")
            else:
                fail(f"the focus never reached {target['name']}; focus says {self.focus()}", self.game)
            self.key("Return", settle=0.6)
        return self.focus()["gameState"]


def main():
    if len(sys.argv) != 5:
        print(__doc__, file=sys.stderr)
        return 2
    dll, data_dir, log_path, out_dir = sys.argv[1:]
    os.makedirs(out_dir, exist_ok=True)
    game = Game(dll, data_dir, log_path)

    window = find_window(game)
    p = Player(game, window, out_dir)

    p.wait_for("level 1 to begin", lambda f: f["scene"] == "Play" and f["gameState"] == "PLAYING", 60)
    time.sleep(1.5)
    p.key("Down")
    p.wait_for("the focus ring on a tile", lambda f: f["visible"] and f["focus"].startswith("tile "))
    p.shot("focus_ring_board.png")
    state = p.play_level()
    if state != "WIN":
        fail(f"level 1 ended {state}, not won", game)
    print("keys_play: level 1 won by keys")

    # The win popup: its Next button starts level 2.
    p.wait_for("the win popup", lambda f: f["gameState"] == "WIN", 20)
    time.sleep(2.5)
    p.key("Tab")
    p.shot("keys_win_popup.png")
    p.tab_to("BtnNextLevel")
    frame = int(p.focus()["frame"])
    p.key("Return", settle=1)
    p.wait_for("level 2 to begin", lambda f: f["scene"] == "Play" and f["gameState"] == "PLAYING" and int(f["frame"]) > frame + 60, 30)
    time.sleep(2)
    # Level 2 opens on the undo lesson, which holds the board and the pause until undo is pressed: U presses it.
    p.key("u", settle=1.5)

    p.key("Escape", settle=1.2)
    p.wait_for("the pause popup", lambda f: f["gameState"] == "PAUSE")
    p.key("Tab")
    p.shot("keys_pause_popup.png")
    p.tab_to("BtnHome")
    p.key("Return", settle=1)
    p.wait_for("the menu", lambda f: f["scene"] == "Menu", 30)
    time.sleep(3)
    print("keys_play: home to the menu from the pause popup")

    p.tab_to("BtnShop")
    p.key("Return", settle=1.5)
    p.tab_to("Close")
    p.shot("keys_shop.png")
    p.key("Escape", settle=1.2)
    print("keys_play: the shop opened and closed")

    p.tab_to("BtnPlay")
    p.key("Return", settle=1)
    p.wait_for("play again", lambda f: f["scene"] == "Play" and f["gameState"] == "PLAYING", 30)
    print(f"keys_play: back on the board; {p.keys} key presses in all")
    game.quit()
    return 0


if __name__ == "__main__":
    run(main)
