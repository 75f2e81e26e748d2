#!/usr/bin/env python3
"""Frames of the play screen's effects in a real window: a triple's burst and "+3", a combo, the win.

Runs the game's window on DISPLAY with --automation, plays through the automation's board/take commands
and grabs the whole display with ImageMagick's `import` at chosen moments after a take, so the frames
show the effects while they play. Standard library only (plus ImageMagick on PATH).

    DISPLAY=:97 python3 tools/bot/fx_frames.py OUTDIR --level 12
"""

import argparse
import json
import os
import subprocess
import sys
import tempfile
import time
from collections import Counter

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from play_level import DEFAULT_DLL, Game, game_command  # noqa: E402


def grab(path):
    subprocess.run(["import", "-window", "root", "-trim", path], check=True)


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("outdir")
    parser.add_argument("--level", type=int, default=12)
    parser.add_argument("--seed", type=int, default=1)
    parser.add_argument("--dll", default=DEFAULT_DLL)
    parser.add_argument("--window", default="540x960")
    parser.add_argument("--delays", default="0.12,0.3,0.55", help="seconds after the third take of a triple to grab")
    parser.add_argument("--win", action="store_true", help="play the level out and grab the celebration")
    args = parser.parse_args()
    os.makedirs(args.outdir, exist_ok=True)
    delays = [float(d) for d in args.delays.split(",")]

    with tempfile.TemporaryDirectory(prefix="tileorchard-fx-") as data:
        cmd = game_command(args.dll) + ["--automation", "--seed", str(args.seed), "--data-dir", data,
                                        "--window", args.window, "--cash-layer", "off"]
        # The bot's game, on a window instead of the headless host.
        game = Game.__new__(Game)
        game.proc = subprocess.Popen(cmd, stdin=subprocess.PIPE, stdout=subprocess.PIPE, text=True, bufsize=1)
        send = game.send

        # The start-up's own way into play comes first; the level asked for is started after it.
        send("wait 4")
        start = send(f"level {args.level}")
        if not start.get("ok"):
            raise RuntimeError(start.get("error"))
        send("wait 3")
        grab(os.path.join(args.outdir, "start.png"))

        def take_kind_until_triple(shots_prefix=None):
            """Takes tiles of one kind until a triple clears; grabs frames after the clearing take."""
            bar = Counter(send("bar")["items"])
            tiles = [t for t in send("board")["tiles"] if t["state"] == "FLOOR" and t["touchable"]]
            if not tiles:
                return False
            kinds = Counter(t["item"] for t in tiles)
            # The kind closest to a triple: what the bar holds plus what can be touched.
            kind = max(kinds, key=lambda k: (bar[k] + kinds[k] >= 3, bar[k], kinds[k]))
            need = 3 - bar[kind]
            for tile in [t for t in tiles if t["item"] == kind][:need]:
                send(f"take {tile['floor']} {tile['x']} {tile['y']}")
            if bar[kind] + min(need, kinds[kind]) < 3:
                send("wait 0.6")
                return True
            if shots_prefix:
                t0 = time.monotonic()
                for i, d in enumerate(delays):
                    time.sleep(max(0, 0.3 + d - (time.monotonic() - t0)))
                    grab(os.path.join(args.outdir, f"{shots_prefix}_{i}.png"))
            return True

        take_kind_until_triple("triple")
        send("wait 1.5")
        # Two triples close together: the second brings the call-out.
        take_kind_until_triple()
        send("wait 0.4")
        take_kind_until_triple("combo")
        print(json.dumps(send("effects")))
        if args.win:
            for _ in range(400):
                state = send("scene")
                if state.get("gameState") != "PLAYING":
                    break
                if not take_kind_until_triple():
                    break
                send("wait 0.4")
            for i, d in enumerate([0.6, 1.1, 1.8]):
                time.sleep(d if i == 0 else d - [0.6, 1.1, 1.8][i - 1])
                grab(os.path.join(args.outdir, f"win_{i}.png"))
            print(json.dumps(send("effects")))
        game.close()
    return 0


if __name__ == "__main__":
    sys.exit(main())
