#!/usr/bin/env python3
"""Holds the game's greedy bot against the level generator's simulator.

1. The bot of play_level.py plays levels 1 to 15 through the game's automation at every seed given; each must be won.
2. On a sample of levels (50 by default, spread over 5 to 1000) at every seed, the bot plays the level and the deal the
   game reports at the start (`board`) is played again by the simulator (`LevelGen sim-deals`); both must end the same.

Exit code 0 when every early level was won and every outcome agreed, 1 otherwise. Standard library only.

    python3 tools/bot/compare_sim.py                     # seeds 1 2 3, 50 levels
    python3 tools/bot/compare_sim.py --seeds 4 --levels 20
    python3 tools/bot/compare_sim.py --levels 100 --sample-out tools/levels/bot-sample.json   # for the levels README
"""

import argparse
import json
import os
import subprocess
import sys
import tempfile

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from play_level import DEFAULT_DLL, REPO, Game, play  # noqa: E402


def sample_levels(count):
    """count levels spread evenly over 5..1000 (past the booster tutorials of levels 2 to 4)."""
    step = (1000 - 5) / max(1, count - 1)
    return sorted({5 + round(i * step) for i in range(count)})


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--seeds", type=int, nargs="+", default=[1, 2, 3])
    parser.add_argument("--levels", type=int, default=50, help="how many levels the sample spreads over")
    parser.add_argument("--dll", default=DEFAULT_DLL)
    parser.add_argument("--sample-out", help="write every sampled game (level, seed, the bot's and the simulator's outcome) to this JSON file")
    args = parser.parse_args()
    if not os.path.isfile(args.dll):
        print(f"no game at {args.dll}: build it first (dotnet build TileOrchard.slnx)", file=sys.stderr)
        return 2

    ok = True
    levels = sample_levels(args.levels)
    records = []
    for seed in args.seeds:
        with tempfile.TemporaryDirectory(prefix="tileorchard-compare-") as tmp:
            game = Game(args.dll, seed, tmp)
            try:
                lost = []
                for level in range(1, 16):
                    won, how, _ = play(game, level, False)
                    if not won:
                        lost.append(f"{level} ({how})")
                print(f"seed {seed}: levels 1-15 " + ("all won" if not lost else "LOST " + ", ".join(lost)))
                ok &= not lost
                for level in levels:
                    first = {}
                    won, how, takes = play(game, level, False, on_start=first.update)
                    records.append({"level": level, "seed": seed, "won": won, "how": how, "takes": takes, "tiles": first["tiles"]})
            finally:
                game.close()
        sys.stdout.flush()

    with tempfile.NamedTemporaryFile("w", suffix=".jsonl", delete=False) as deals:
        for r in records:
            deals.write(json.dumps({"level": r["level"], "seed": r["seed"], "tiles": r["tiles"]}) + "\n")
        path = deals.name
    try:
        out = subprocess.run(["dotnet", "run", "--project", os.path.join(REPO, "tools", "LevelGen"), "--", "sim-deals", path],
                             capture_output=True, text=True, check=True).stdout
    finally:
        os.unlink(path)
    answers = [json.loads(line) for line in out.splitlines() if line.startswith("{")]
    agree = 0
    bot_wins = sim_wins = 0
    for r, a in zip(records, answers):
        same = r["won"] == a["won"] and r["level"] == a["level"]
        agree += same
        bot_wins += r["won"]
        sim_wins += a["won"]
        if not same:
            print(f"level {r['level']} seed {r['seed']}: bot {'won' if r['won'] else 'lost'} ({r['how']}, {r['takes']} takes), "
                  f"simulator {'won' if a['won'] else 'lost'} after {a['taken']} takes")
    if len(answers) != len(records):
        print(f"the simulator answered {len(answers)} of {len(records)} deals")
        ok = False
    ok &= agree == len(records)
    if args.sample_out:
        games = [{"level": r["level"], "seed": r["seed"], "won": r["won"], "simWon": a["won"]} for r, a in zip(records, answers)]
        with open(args.sample_out, "w") as out:
            json.dump({"games": games}, out, indent=0)
            out.write("\n")
    print(f"{agree} of {len(records)} deals ended the same ({len(levels)} levels x {len(args.seeds)} seeds); "
          f"bot won {bot_wins}, simulator won {sim_wins}")
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main())
