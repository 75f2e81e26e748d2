#!/usr/bin/env python3
"""Takes the play screenshot: level N in the real window, a few tiles in the bar, then --screenshot.

Runs the game's window (under Xvfb when there is no display: `xvfb-run -a -s "-screen 0 1280x1024x24"`)
with --automation, starts the level, takes tiles that make pairs but no triple so they stay in the bar,
and lets the game save the window when --exit-after runs out. Standard library only.

    xvfb-run -a -s "-screen 0 1280x1024x24" python3 tools/bot/play_screenshot.py docs/screenshots/play.png
"""

import argparse
import json
import os
import sqlite3
import subprocess
import sys
import tempfile
from collections import Counter

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from play_level import DEFAULT_DLL, game_command  # noqa: E402


def seed_prefs(path, pairs):
    """Writes preferences as the game keeps them, so the run starts from a player's saved progress."""
    db = sqlite3.connect(path)
    db.execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT,"
               " CHECK ((int_value IS NULL) <> (text_value IS NULL))) WITHOUT ROWID")
    for pair in pairs:
        key, value = pair.split("=", 1)
        db.execute("INSERT OR REPLACE INTO prefs (key, int_value, text_value) VALUES (?, ?, NULL)", (key, int(value)))
    db.commit()
    db.close()


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("output", help="PNG to write")
    parser.add_argument("--level", type=int, default=10)
    parser.add_argument("--takes", type=int, default=5,
                        help="tiles to put in the bar (at most 7: seven fill it, the level is lost and the lose popup shows)")
    parser.add_argument("--seed", type=int, default=1)
    parser.add_argument("--dll", default=DEFAULT_DLL)
    parser.add_argument("--after", type=float, default=9, help="seconds from start to the screenshot")
    parser.add_argument("--window", help="window size WIDTHxHEIGHT (default: the game's own)")
    parser.add_argument("--cash-layer", choices=["on", "off"], help="the cash-reward layer's switch (default: the service's)")
    parser.add_argument("--pref", action="append", default=[], metavar="KEY=INT",
                        help="a whole-number preference the game finds already saved, e.g. WithdrawGuide_1=1")
    args = parser.parse_args()

    with tempfile.TemporaryDirectory(prefix="tileorchard-shot-") as data:
        if args.pref:
            seed_prefs(os.path.join(data, "progress.db"), args.pref)
        cmd = game_command(args.dll) + ["--automation", "--seed", str(args.seed), "--data-dir", data,
               "--screenshot", os.path.abspath(args.output), "--exit-after", str(args.after)]
        if args.window:
            cmd += ["--window", args.window]
        if args.cash_layer:
            cmd += ["--cash-layer", args.cash_layer]
        proc = subprocess.Popen(cmd, stdin=subprocess.PIPE, stdout=subprocess.PIPE, text=True, bufsize=1)

        def send(line):
            proc.stdin.write(line + "\n")
            proc.stdin.flush()
            answer = proc.stdout.readline()
            if not answer:
                raise RuntimeError(f"the game ended while answering '{line}'")
            return json.loads(answer)

        start = send(f"level {args.level}")
        if not start.get("ok"):
            raise RuntimeError(start.get("error"))
        taken = Counter()
        for _ in range(min(args.takes, 7)):
            tiles = [t for t in send("board")["tiles"] if t["state"] == "FLOOR" and t["touchable"]]
            # Pairs look like play in progress; a third of a kind would clear and leave the bar.
            tiles.sort(key=lambda t: (taken[t["item"]] == 1, -t["floor"]), reverse=True)
            tile = next((t for t in tiles if taken[t["item"]] < 2), None)
            if tile is None:
                break
            answer = send(f"take {tile['floor']} {tile['x']} {tile['y']}")
            if answer.get("taken"):
                taken[tile["item"]] += 1
            send("wait 0.5")
        print(f"bar: {send('bar')['items']}")
        # Keep the input open: its end would quit before the screenshot.
        proc.wait()
        proc.stdin.close()
    return proc.returncode


if __name__ == "__main__":
    sys.exit(main())
