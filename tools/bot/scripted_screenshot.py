#!/usr/bin/env python3
"""Takes a screenshot of the real window after a script of automation commands.

Runs the game's window with --automation and sends the commands one by one. A command written as
"@SECONDS" holds the script until that many seconds after the game's first answer, so the picture (taken
when --exit-after runs out) can catch a moment in the middle of an animation. Standard library only.

    xvfb-run -a -s "-screen 0 1280x1024x24" python3 tools/bot/scripted_screenshot.py docs/screenshots/wheel-spin.png \
        --after 20 "popup pause" "press home" "wait 1.5" "press spin" "wait 2.5" "@16.5" "press spincoin"
"""

import argparse
import json
import os
import subprocess
import sys
import tempfile
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from play_level import DEFAULT_DLL, game_command  # noqa: E402


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("output", help="PNG to write")
    parser.add_argument("commands", nargs="*", help="automation commands, or @SECONDS to hold until then")
    parser.add_argument("--seed", type=int, default=1)
    parser.add_argument("--dll", default=DEFAULT_DLL)
    parser.add_argument("--after", type=float, default=20, help="seconds from start to the screenshot")
    parser.add_argument("--window", help="window size WIDTHxHEIGHT (default: the game's own)")
    parser.add_argument("--flag", action="append", default=[], help="an extra flag for the game, e.g. --flag=--clock-offset=60")
    parser.add_argument("--data-dir", help="a save folder prepared beforehand (default: a fresh temporary one)")
    args = parser.parse_intermixed_args()

    with tempfile.TemporaryDirectory(prefix="tileorchard-shot-") as fresh:
        data = args.data_dir or fresh
        cmd = game_command(args.dll) + ["--automation", "--seed", str(args.seed), "--data-dir", data,
               "--screenshot", os.path.abspath(args.output), "--exit-after", str(args.after)] + args.flag
        if args.window:
            cmd += ["--window", args.window]
        proc = subprocess.Popen(cmd, stdin=subprocess.PIPE, stdout=subprocess.PIPE, text=True, bufsize=1)

        def send(line):
            proc.stdin.write(line + "\n")
            proc.stdin.flush()
            answer = proc.stdout.readline()
            if not answer:
                raise RuntimeError(f"the game ended while answering '{line}'")
            return json.loads(answer)

        send("wait 0")
        t0 = time.monotonic()
        for line in args.commands:
            if line.startswith("@"):
                time.sleep(max(0.0, t0 + float(line[1:]) - time.monotonic()))
                continue
            answer = send(line)
            print(f"{line} -> {json.dumps(answer)}")
            if answer.get("ok") is False:
                raise RuntimeError(answer.get("error"))
        # Keep the input open: its end would quit before the screenshot.
        proc.wait()
        proc.stdin.close()
    return proc.returncode


if __name__ == "__main__":
    sys.exit(main())
