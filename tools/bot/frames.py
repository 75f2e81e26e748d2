#!/usr/bin/env python3
"""A contact sheet of frames of the real window, grabbed at moments of a script of automation commands.

Runs the game's window on DISPLAY with --automation and sends the commands one by one. "@SECONDS" holds the
script until that many seconds after the game's first answer ("@+SECONDS": after the last command's answer); "grab" saves the whole display (ImageMagick's
`import`) as the next frame. The frames are put side by side, each labelled with its time, into OUTPUT.
Standard library only (plus ImageMagick on PATH).

    xvfb-run -a -s "-screen 0 1280x1024x24" python3 tools/bot/frames.py docs/screenshots/fx-stars.png \
        "wait 4" "level 8" "wait 3" "popup win 3" @+0.55 grab @+0.85 grab @+1.15 grab @+1.6 grab
"""

import argparse
import os
import subprocess
import sys
import tempfile
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from play_level import DEFAULT_DLL, Game, game_command  # noqa: E402


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("output", help="PNG contact sheet to write")
    parser.add_argument("commands", nargs="*", help="automation commands, @SECONDS to hold until then, grab for a frame")
    parser.add_argument("--seed", type=int, default=1)
    parser.add_argument("--dll", default=DEFAULT_DLL)
    parser.add_argument("--window", default="540x960")
    parser.add_argument("--flag", action="append", default=[], help="an extra flag for the game, e.g. --flag=--cash-layer=off")
    args = parser.parse_intermixed_args()

    with tempfile.TemporaryDirectory(prefix="tileorchard-frames-") as work:
        data = os.path.join(work, "data")
        cmd = game_command(args.dll) + ["--automation", "--seed", str(args.seed), "--data-dir", data,
                                        "--window", args.window] + args.flag
        game = Game.__new__(Game)
        game.proc = subprocess.Popen(cmd, stdin=subprocess.PIPE, stdout=subprocess.PIPE, text=True, bufsize=1)
        game.send("wait 0")
        t0 = last = time.monotonic()
        frames = []
        for line in args.commands:
            if line.startswith("@+"):
                time.sleep(max(0.0, last + float(line[2:]) - time.monotonic()))
            elif line.startswith("@"):
                time.sleep(max(0.0, t0 + float(line[1:]) - time.monotonic()))
            elif line == "grab":
                path = os.path.join(work, f"frame{len(frames):02d}.png")
                subprocess.run(["import", "-window", "root", "-trim", path], check=True)
                frames.append((path, time.monotonic() - t0))
            else:
                answer = game.send(line)
                last = time.monotonic()
                if answer.get("ok") is False:
                    raise RuntimeError(f"{line}: {answer.get('error')}")
        game.close()
        if not frames:
            raise RuntimeError("no frame was grabbed")
        first = frames[0][1]
        labelled = []
        for path, at in frames:
            labelled += ["-label", f"+{at - first:.2f} s", path]
        subprocess.run(["montage"] + labelled + ["-tile", f"{len(frames)}x1", "-geometry", "+6+6",
                        "-pointsize", "22", os.path.abspath(args.output)], check=True)
    return 0


if __name__ == "__main__":
    sys.exit(main())
