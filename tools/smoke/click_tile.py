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

import json
import queue
import subprocess
import sys
import threading
import time

WIDTH, HEIGHT = 540, 960  # a 9:16 window: the game fills it whole, so window and viewport pixels agree
ANSWER_TIMEOUT = 60


def fail(message, game=None):
    print(f"click_tile: {message}", file=sys.stderr)
    if game is not None:
        game.kill()
    sys.exit(1)


class Game:
    def __init__(self, dll, data_dir, log_path):
        self.log = open(log_path, "w")
        self.proc = subprocess.Popen(
            (["dotnet", dll] if dll.endswith(".dll") else [dll]) + ["--automation", "--log", "--seed", "1", "--data-dir", data_dir,
             "--cash-layer", "off", "--window", f"{WIDTH}x{HEIGHT}"],
            stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=self.log, text=True, bufsize=1)
        self.answers = queue.Queue()
        threading.Thread(target=self._read, daemon=True).start()

    def _read(self):
        for line in self.proc.stdout:
            self.answers.put(line)
        self.answers.put(None)

    def send(self, line):
        self.proc.stdin.write(line + "\n")
        self.proc.stdin.flush()
        try:
            answer = self.answers.get(timeout=ANSWER_TIMEOUT)
        except queue.Empty:
            fail(f"no answer to '{line}' within {ANSWER_TIMEOUT} s", self)
        if answer is None:
            fail(f"the game ended while answering '{line}'", self)
        reply = json.loads(answer)
        if not reply.get("ok"):
            fail(f"'{line}' failed: {reply}", self)
        return reply

    def kill(self):
        try:
            self.proc.kill()
            self.proc.wait(timeout=10)
        except Exception:
            pass

    def quit(self):
        try:
            self.proc.stdin.write("quit\n")
            self.proc.stdin.flush()
            self.proc.wait(timeout=20)
        except Exception:
            self.kill()


def xdotool(*args):
    return subprocess.run(["xdotool", *args], check=True, capture_output=True, text=True, timeout=30).stdout.strip()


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

    window = ""
    for _ in range(100):
        try:
            window = xdotool("search", "--name", "^TileOrchard$").split()[0]
            break
        except (subprocess.CalledProcessError, IndexError):
            time.sleep(0.1)
    if not window:
        fail("no window named TileOrchard on the display", game)
    # Without a window manager nobody gives the window the focus; the game takes clicks only when it has it.
    xdotool("windowfocus", "--sync", window)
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
