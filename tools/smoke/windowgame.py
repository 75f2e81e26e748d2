"""What the real-window smoke scripts share: the game started with the automation on standard input, answers
read back as JSON, xdotool, and the game's window found and given the keyboard focus."""

import json
import os
import queue
import subprocess
import sys
import threading
import time

WIDTH, HEIGHT = 540, 960
ANSWER_TIMEOUT = 60


def fail(message, game=None):
    print(f"{os.path.basename(sys.argv[0]).removesuffix('.py')}: {message}", file=sys.stderr)
    if game is not None:
        game.kill()
    sys.exit(1)


class Game:
    started = []

    def __init__(self, dll, data_dir, log_path, sized=True):
        """`sized`: the window's size is given (--window); without it the game brings back the last run's."""
        Game.started.append(self)
        self.log = open(log_path, "w")
        self.proc = subprocess.Popen(
            (["dotnet", dll] if dll.endswith(".dll") else [dll]) + ["--automation", "--log", "--seed", "1", "--data-dir", data_dir,
             "--cash-layer", "off"] + (["--window", f"{WIDTH}x{HEIGHT}"] if sized else []),
            stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=self.log, text=True, bufsize=1)
        self.answers = queue.Queue()
        threading.Thread(target=self._read, daemon=True).start()

    def _read(self):
        for line in self.proc.stdout:
            self.answers.put(line)
        self.answers.put(None)

    def send(self, line, allow_error=False):
        self.proc.stdin.write(line + "\n")
        self.proc.stdin.flush()
        try:
            answer = self.answers.get(timeout=ANSWER_TIMEOUT)
        except queue.Empty:
            fail(f"no answer to '{line}' within {ANSWER_TIMEOUT} s", self)
        if answer is None:
            fail(f"the game ended while answering '{line}'", self)
        reply = json.loads(answer)
        if not reply.get("ok") and not allow_error:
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


def find_window(game):
    """The game's window, once it is there and has the keyboard focus."""
    window = ""
    for _ in range(200):
        try:
            window = xdotool("search", "--name", "^TileOrchard$").split()[0]
            break
        except (subprocess.CalledProcessError, IndexError):
            time.sleep(0.1)
    if not window:
        fail("no window named TileOrchard on the display", game)
    # Without a window manager nobody gives the window the focus; the game takes keys only when it has it.
    for _ in range(300):
        try:
            xdotool("windowfocus", "--sync", window)
            return window
        except subprocess.CalledProcessError:
            time.sleep(0.2)  # not mapped yet
    fail("the window never took the focus", game)


def run(main):
    """Runs a script's main and ends every game it started, whatever happens."""
    try:
        sys.exit(main())
    finally:
        for g in Game.started:
            g.kill()
