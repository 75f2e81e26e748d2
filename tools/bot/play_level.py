#!/usr/bin/env python3
"""Plays levels end to end through the game's automation mode and reports win or loss.

Starts `dotnet <dll> --headless --automation --seed S --data-dir DIR`, then for each level asked for:
`level N`, and greedily takes uncovered tiles until the level is won or lost. The greedy choice:
an item with two tiles in the bar (completes a triple), then one with one tile in the bar (a pair),
then the item with the most uncovered tiles on the board; among tiles of the chosen item the one on
the highest floor, since taking it uncovers the most.

Standard library only. Exit code 0 when every level asked for was won, 1 otherwise, 2 on a usage error.

    python3 tools/bot/play_level.py 1 2 10 100
    python3 tools/bot/play_level.py --seed 7 --verbose 42
    python3 tools/bot/play_level.py --cash-layer on --through 12 1   # levels 1 to 12 through the popups
"""

import argparse
import json
import os
import subprocess
import sys
import tempfile
from collections import Counter

REPO = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
DEFAULT_DLL = os.path.join(REPO, "src", "TileOrchard.Desktop", "bin", "Debug", "net10.0", "TileOrchard.dll")
BAR_SIZE = 7
MAX_TAKES = 2000  # far more than the largest board; stops a stuck game from looping for ever


def game_command(path):
    """A built or published TileOrchard.dll runs on dotnet; a NativeAOT executable runs by itself."""
    return ["dotnet", path] if path.endswith(".dll") else [path]


class Game:
    """One game process; send() writes a command line and returns its one-line JSON answer."""

    def __init__(self, dll, seed, data_dir, cash_layer="off"):
        # With the cash layer off no incentive popup comes between takes; with it on the bot closes them.
        cmd = game_command(dll) + ["--headless", "--automation", "--cash-layer", cash_layer, "--seed", str(seed), "--data-dir", data_dir]
        self.proc = subprocess.Popen(cmd, stdin=subprocess.PIPE, stdout=subprocess.PIPE,
                                     stderr=subprocess.DEVNULL, text=True, bufsize=1)

    def send(self, line):
        self.proc.stdin.write(line + "\n")
        self.proc.stdin.flush()
        answer = self.proc.stdout.readline()
        if not answer:
            raise RuntimeError(f"the game ended while answering '{line}'")
        return json.loads(answer)

    def close(self):
        try:
            self.send("quit")
        except (RuntimeError, BrokenPipeError, ValueError):
            pass
        try:
            self.proc.wait(timeout=10)
        except subprocess.TimeoutExpired:
            self.proc.kill()
            self.proc.wait()


def choose(tiles, bar_items, tutorial_only):
    """The tile to take next, or None when no tile can be taken."""
    free = [t for t in tiles if t["state"] == "FLOOR" and t["touchable"]]
    if tutorial_only:
        free = [t for t in free if t["tutorial"]]
    if not free:
        return None
    in_bar = Counter(bar_items)
    on_top = Counter(t["item"] for t in free)
    room = BAR_SIZE - len(bar_items)

    def rank(t):
        item = t["item"]
        have = in_bar[item]
        # Can this item still make a triple from what lies uncovered now? Then it is safe to start.
        reachable = have + on_top[item] >= 3
        # With the bar nearly full only a tile that finishes a triple is safe.
        if room <= 2 and have < 2 and not (room == 2 and have == 1 and on_top[item] >= 2):
            safety = 0
        else:
            safety = 1
        return (safety, have, reachable, on_top[item], t["floor"], -t["y"], t["x"])

    return max(free, key=rank)


def move_on(game, button):
    """After a win or a loss: presses the popup's next or restart, sees any ad through, waits for play."""
    before = game.send("scene")
    answer = game.send(f"press {button}")
    if not answer.get("ok"):
        return f"press {button}: {answer.get('error')}"
    for _ in range(MAX_TAKES):
        scene = game.send("scene")
        if scene["gameState"] == "PLAYING" and not scene["popups"] and scene.get("loading") is False \
                and (button == "restart" or scene["level"] != before["level"]):
            return None
        if not game.send("ad complete").get("ok"):
            game.send("wait 0.2")
    return f"play did not begin after {button}"


def play(game, level, verbose, start=True, on_start=None):
    """Plays one level to its end; on_start, if given, gets the first `board` answer (the deal as dealt)."""
    if start:
        answer = game.send(f"level {level}")
        if not answer.get("ok"):
            return False, f"could not start: {answer.get('error')}", 0
    takes = 0
    waits = 0
    popups_closed = 0
    guides = 0
    while takes < MAX_TAKES:
        board = game.send("board")
        if on_start is not None:
            on_start(board)
            on_start = None
        state = board["gameState"]
        if state == "WIN":
            return True, "won" + (f", popups closed: {popups_closed}" if popups_closed else "") \
                + (", past the cash-out guide" if guides else ""), takes
        if state == "LOSE":
            return False, "lost", takes
        if state == "PAUSE":
            # The service's cash-out page lies over everything: leave it first, the way its back button does.
            if game.send("page").get("open"):
                game.send("page close")
                continue
            popups = game.send("scene").get("popups", [])
            if "guide" in popups:
                # The cash-out guide holds play until its gold counter is tapped; it opens the page and may
                # bring an incentive popup, and on level 1 the board is built again with its tutorial.
                if game.send("press guide").get("ok"):
                    guides += 1
                else:
                    game.send("wait 0.3")
                waits += 1
                continue
            # An incentive popup holds play: leave it by its close button (or "later"), once it shows.
            if "inspire" in popups:
                if game.send("press close").get("ok") or game.send("press later").get("ok"):
                    popups_closed += 1
                else:
                    game.send("wait 0.3")
            elif not game.send("ad complete").get("ok"):
                # Not a popup and no ad showing (an ad resolved that way is watched to its end): wait.
                game.send("wait 0.2")
            waits += 1
            if waits > MAX_TAKES:
                return False, "stuck in a pause", takes
            continue
        if board["onBoard"] == 0:
            # Everything is taken: the last triple's win check is a few frames away.
            game.send("wait 0.3")
            waits += 1
            if waits > MAX_TAKES:
                return False, "no win after the last take", takes
            continue
        if board.get("tutorialButton"):
            # Levels 2 to 4 first teach a booster: only its button lets the board go on.
            game.send(f"press {board['tutorialButton']}")
            continue
        bar = game.send("bar")
        tile = choose(board["tiles"], bar["items"], board["tutorialOnly"])
        if tile is None:
            game.send("wait 0.2")
            takes += 1  # counts toward the stop, so a board that never frees a tile ends
            continue
        answer = game.send(f"take {tile['floor']} {tile['x']} {tile['y']}")
        if not answer.get("ok"):
            return False, f"take failed: {answer.get('error')}", takes
        takes += 1
        if verbose:
            print(f"  level {level}: take #{takes} floor {tile['floor']} ({tile['x']}, {tile['y']}) item {tile['item']}"
                  f" -> {'taken' if answer['taken'] else 'refused'}, bar {bar['items']}", file=sys.stderr)
        # Let the flight land and any uncovered tile wake before looking again.
        game.send("wait 0.35")
    return False, "gave up (too many takes)", takes


def play_through(game, first, count, verbose):
    """Plays `count` levels from `first` on, moving on through the popups; False at the first level lost 3 times."""
    level, start = first, True
    for _ in range(count):
        for attempt in range(3):
            won, how, takes = play(game, level, verbose, start)
            start = False
            print(f"level {level}: {'WIN' if won else 'LOSS'} ({how}, {takes} takes)")
            sys.stdout.flush()
            problem = move_on(game, "next" if won else "restart")
            if problem:
                print(f"level {level}: {problem}")
                return False
            if won:
                break
        else:
            return False
        level += 1
    return True


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("levels", nargs="+", type=int, help="level numbers to play")
    parser.add_argument("--through", type=int, metavar="K",
                        help="from the first level given, play K levels in a row the player's way: the win popup's "
                             "next (and the lose popup's restart, up to 3 tries a level), with any ad seen through")
    parser.add_argument("--dll", default=DEFAULT_DLL, help="the built TileOrchard.dll or a NativeAOT TileOrchard executable (default: the Debug build)")
    parser.add_argument("--seed", type=int, default=1)
    parser.add_argument("--data-dir", help="save folder (default: a fresh temporary folder)")
    parser.add_argument("--verbose", action="store_true", help="print every take to stderr")
    parser.add_argument("--cash-layer", choices=["on", "off"], default="off",
                        help="the cash-reward layer's switch (on: incentive popups come and are closed)")
    args = parser.parse_args()
    if not os.path.isfile(args.dll):
        print(f"no game at {args.dll}: build it first (dotnet build TileOrchard.slnx)", file=sys.stderr)
        return 2

    all_won = True
    with tempfile.TemporaryDirectory(prefix="tileorchard-bot-") as tmp:
        game = Game(args.dll, args.seed, args.data_dir or tmp, args.cash_layer)
        try:
            if args.through:
                all_won = play_through(game, args.levels[0], args.through, args.verbose)
            for level in ([] if args.through else args.levels):
                won, how, takes = play(game, level, args.verbose)
                all_won &= won
                print(f"level {level}: {'WIN' if won else 'LOSS'} ({how}, {takes} takes)")
                sys.stdout.flush()
        finally:
            game.close()
    return 0 if all_won else 1


if __name__ == "__main__":
    sys.exit(main())
