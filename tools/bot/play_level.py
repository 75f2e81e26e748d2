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
    python3 tools/bot/play_level.py --cash-layer service --as-player --through 10 1   # a new player's first ten

With --through, each level's line also counts what interrupted it: the cash-out guide, the service's pages,
incentive popups (and how many came with tiles still on the board), ads, balloon flights; a summary follows.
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
        # With the cash layer off no incentive popup comes between takes; with it on the bot closes them;
        # "service" leaves the switch to the simulated service, as a player's game has it.
        layer = [] if cash_layer == "service" else ["--cash-layer", cash_layer]
        cmd = game_command(dll) + ["--headless", "--automation"] + layer + ["--seed", str(seed), "--data-dir", data_dir]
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


class Interruptions:
    """What came between the player and the board, per level: counted as the bot deals with it."""

    KINDS = ("guide", "page", "incentive", "incentive_with_tiles", "ad", "balloon")

    def __init__(self):
        self.levels = {}
        self.level = None
        self._flying = False

    def at(self, level):
        self.level = level
        self.levels.setdefault(level, Counter())

    def add(self, kind):
        if self.level is not None:
            self.levels[self.level][kind] += 1

    def watch_balloon(self, game):
        """Counts a balloon flight when one is seen starting."""
        if self.level is None:
            return
        balloon = game.send("sdk events").get("balloon") or {}
        flying = bool(balloon.get("flying"))
        if flying and not self._flying:
            self.add("balloon")
        self._flying = flying

    def line(self, level):
        c = self.levels.get(level, Counter())
        return ", ".join(f"{k} {c[k]}" for k in self.KINDS if c[k]) or "nothing"

    def total(self, levels, kind):
        return sum(self.levels.get(n, Counter())[kind] for n in levels)


NOBODY = Interruptions()


def move_on(game, button, seen=NOBODY):
    """After a win or a loss: presses the popup's next or restart, sees any ad through, waits for play."""
    before = game.send("scene")
    answer = game.send(f"press {button}")
    if not answer.get("ok"):
        return f"press {button}: {answer.get('error')}"
    for _ in range(MAX_TAKES):
        scene = game.send("scene")
        # The cash-out guide may hold the new level from its start; play() passes it.
        held_by_guide = scene["gameState"] == "PAUSE" and scene["popups"] == ["guide"]
        if (scene["gameState"] == "PLAYING" and not scene["popups"] or held_by_guide) and scene.get("loading") is False \
                and (button == "restart" or scene["level"] != before["level"]):
            return None
        if game.send("ad complete").get("ok"):
            seen.add("ad")
        else:
            game.send("wait 0.2")
    return f"play did not begin after {button}"


def play(game, level, verbose, start=True, on_start=None, seen=NOBODY):
    """Plays one level to its end; on_start, if given, gets the first `board` answer (the deal as dealt)."""
    seen.at(level)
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
        # The service's cash-out page lies over everything, whatever the game's state under it: leave it
        # first, the way its close button does.
        if game.send("page").get("open"):
            game.send("page close")
            seen.add("page")
            continue
        if state == "PAUSE":
            popups = game.send("scene").get("popups", [])
            if "guide" in popups:
                # The cash-out guide holds play until its gold counter is tapped; it opens the page and may
                # bring an incentive popup, and on level 1 the board is built again with its tutorial.
                if game.send("press guide").get("ok"):
                    guides += 1
                    seen.add("guide")
                else:
                    game.send("wait 0.3")
                waits += 1
                continue
            # An incentive popup holds play: leave it by its close button (or "later"), once it shows.
            if "inspire" in popups:
                on_board = board["onBoard"]
                if game.send("press close").get("ok") or game.send("press later").get("ok"):
                    popups_closed += 1
                    seen.add("incentive")
                    if on_board:
                        seen.add("incentive_with_tiles")
                else:
                    game.send("wait 0.3")
            elif game.send("ad complete").get("ok"):
                seen.add("ad")
            else:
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
        seen.watch_balloon(game)
    return False, "gave up (too many takes)", takes


def wait_for_own_level(game):
    """A player's start: the game enters its current level by itself, through the loading screen."""
    for _ in range(MAX_TAKES):
        scene = game.send("scene")
        if scene.get("scene") == "Play" and scene.get("gameState") in ("PLAYING", "PAUSE") and scene.get("loading") is False:
            return scene["level"]
        game.send("wait 0.2")
    raise RuntimeError("the game never entered its level")


def play_through(game, first, count, verbose, seen=NOBODY, as_player=False):
    """Plays `count` levels from `first` on, moving on through the popups; False at the first level lost 3 times."""
    level, start = first, True
    if as_player:
        level, start = wait_for_own_level(game), False
    for _ in range(count):
        for attempt in range(3):
            won, how, takes = play(game, level, verbose, start, seen=seen)
            start = False
            # The line comes after the move on, so an ad on the way out counts with its level.
            problem = move_on(game, "next" if won else "restart", seen)
            print(f"level {level}: {'WIN' if won else 'LOSS'} ({how}, {takes} takes; interrupted by: {seen.line(level)})")
            sys.stdout.flush()
            if problem:
                print(f"level {level}: {problem}")
                return False
            if won:
                break
        else:
            return False
        level += 1
    return True


def summarise(game, seen):
    """The counts over the levels played, and what a new player's first levels must not meet."""
    levels = sorted(seen.levels)
    if not levels:
        return
    starts = Counter(e.split(":", 1)[1] for e in game.send("sdk events").get("events", []) if e.startswith("level_start:"))
    span = f"levels {levels[0]}-{levels[-1]}"
    totals = ", ".join(f"{k} {seen.total(levels, k)}" for k in Interruptions.KINDS)
    print(f"{span}: {totals}")
    print(f"{span}: level {levels[0]} started {starts.get(str(levels[0]), 0)} time(s)"
          f"; levels started twice or more: {sorted(int(n) for n, c in starts.items() if c > 1) or 'none'}")
    first_four = [n for n in levels if n <= 4]
    if first_four:
        quiet = sum(seen.total(first_four, k) for k in ("guide", "page", "incentive", "ad", "balloon"))
        print(f"levels {first_four[0]}-{first_four[-1]}: {quiet} interruption(s) (guide, page, incentive popup, ad, balloon)")
    sys.stdout.flush()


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
    parser.add_argument("--cash-layer", choices=["on", "off", "service"], default="off",
                        help="the cash-reward layer's switch (on: incentive popups come and are closed; "
                             "service: as the simulated service delivers it, the defaults of a player's game)")
    parser.add_argument("--as-player", action="store_true",
                        help="with --through: let the game start its current level itself, as a player's start does, "
                             "instead of asking for the first level")
    args = parser.parse_args()
    if not os.path.isfile(args.dll):
        print(f"no game at {args.dll}: build it first (dotnet build TileOrchard.slnx)", file=sys.stderr)
        return 2

    all_won = True
    with tempfile.TemporaryDirectory(prefix="tileorchard-bot-") as tmp:
        game = Game(args.dll, args.seed, args.data_dir or tmp, args.cash_layer)
        try:
            if args.through:
                seen = Interruptions()
                all_won = play_through(game, args.levels[0], args.through, args.verbose, seen, args.as_player)
                summarise(game, seen)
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
