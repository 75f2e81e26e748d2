#!/usr/bin/env python3
"""Kills the real game (SIGKILL) in the middle of a purchase or with a wheel prize on screen, and checks
that every pack and prize is granted exactly once over the restarts that follow.

Purchases: each run goes to the menu's shop, presses the buy button of coin_1000, then sends `store buy`,
`wait 1.5`, `press collect`, `wait 0.5` at once and kills the process at a moment drawn uniformly from
the time those took in a calibration run (plus a tenth). What the kill left on disk tells which step it
landed in:

  before the store's record      purchases.json has not counted the purchase
  store recorded, game not       the store holds it unfinished; the game's saves know nothing of it
  game recorded, not finished    the game's saves hold it; the store still holds it unfinished
  owed, not collected            the game's saves owe it; the store has finished it
  collected                      granted; nothing owed

Then the game is started twice more on the same data folder: after each start the coins must be
100 + 1000 x the purchases the store counted, nothing owed and nothing unfinished.

Spins: each run buys nothing, turns the wheel (free by video, or paid with 150 coins after a 500-coin
reward), waits for the prize screen and kills the process at a random moment while the prize is on
screen, before any collect. After two restarts the prize (and the price) must be there exactly once,
and the spin's stamp saved.

Standard library only. Exit code 0 when every run held, 1 otherwise.

    python3 tools/faults/kill_runs.py --purchases 50 --spins 20
    python3 tools/faults/kill_runs.py --dll out/TileOrchard --seed 3 --purchases 10 --spins 0
"""

import argparse
import json
import os
import random
import shutil
import signal
import sqlite3
import subprocess
import sys
import tempfile
import time

REPO = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
DEFAULT_DLL = os.path.join(REPO, "src", "TileOrchard.Desktop", "bin", "Release", "net10.0", "TileOrchard.dll")
PACK_COINS = 1000
SPIN_PRICE = 150

STEPS = ["before the store's record", "store recorded, game not", "game recorded, not finished",
         "owed, not collected", "collected"]


def game_command(path):
    return ["dotnet", path] if path.endswith(".dll") else [path]


class Game:
    def __init__(self, dll, data_dir, seed):
        cmd = game_command(dll) + ["--headless", "--automation", "--cash-layer", "off", "--seed", str(seed), "--data-dir", data_dir]
        self.proc = subprocess.Popen(cmd, stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL,
                                     text=True, bufsize=1)

    def send(self, line):
        self.write(line)
        return self.read(line)

    def write(self, *lines):
        self.proc.stdin.write("".join(l + "\n" for l in lines))
        self.proc.stdin.flush()

    def read(self, what=""):
        answer = self.proc.stdout.readline()
        if not answer:
            raise RuntimeError(f"the game ended while answering '{what}'")
        value = json.loads(answer)
        return value

    def ok(self, line):
        value = self.send(line)
        if not value.get("ok"):
            raise RuntimeError(f"'{line}' failed: {value.get('error')}")
        return value

    def kill(self):
        self.proc.send_signal(signal.SIGKILL)
        self.proc.wait()

    def quit(self):
        try:
            self.send("quit")
        except (RuntimeError, BrokenPipeError, ValueError):
            pass
        self.proc.wait(timeout=20)


def saved_rows(data_dir):
    """The progress rows as a kill left them, read from a copy (reading must not change the evidence)."""
    with tempfile.TemporaryDirectory() as tmp:
        for suffix in ("", "-wal", "-shm"):
            src = os.path.join(data_dir, "progress.db" + suffix)
            if os.path.exists(src):
                shutil.copy(src, os.path.join(tmp, "progress.db" + suffix))
        path = os.path.join(tmp, "progress.db")
        if not os.path.exists(path):
            return {}
        con = sqlite3.connect(path)
        try:
            return {k: (i if i is not None else t) for k, i, t in con.execute("SELECT key, int_value, text_value FROM prefs")}
        finally:
            con.close()


def store_record(data_dir):
    path = os.path.join(data_dir, "purchases.json")
    if not os.path.exists(path):
        return {"bought": {}, "unfinished": []}
    with open(path) as f:
        record = json.load(f)
    record.setdefault("bought", {})
    record.setdefault("unfinished", [])
    return record


def to_menu(game):
    game.ok("level 1")
    game.ok("popup pause")
    game.ok("press home")
    game.ok("wait 1.5")


def coins(game):
    # What the saves gave the player, readable from the first frame on (the menu is not up yet).
    return int(owned(game)["coin"])


def owned(game):
    return game.ok("wheel")["owned"]


def step_of(data_dir):
    record, rows = store_record(data_dir), saved_rows(data_dir)
    bought = record["bought"].get("coin_1000", 0)
    unfinished = any(u.get("product") == "coin_1000" for u in record["unfinished"])
    owed = "purchase_pending" in rows
    recorded = "purchase_recorded" in rows
    if bought == 0:
        return STEPS[0], bought
    if unfinished and not (owed or recorded or rows.get("coin", 100) > 100):
        return STEPS[1], bought
    if unfinished:
        return STEPS[2], bought
    if owed:
        return STEPS[3], bought
    return STEPS[4], bought


def purchase_sequence():
    return ["store buy", "wait 1.5", "press collect", "wait 0.5"]


def start_purchase(dll, data_dir, seed):
    game = Game(dll, data_dir, seed)
    to_menu(game)
    game.ok("press shop")
    game.ok("wait 1")
    game.ok("press buy:coin_1000")
    return game


def calibrate(dll, seed):
    """How long the sequence from Buy to after the collect takes on this machine now."""
    data_dir = tempfile.mkdtemp(prefix="tileorchard-faults-")
    try:
        game = start_purchase(dll, data_dir, seed)
        began = time.monotonic()
        game.write(*purchase_sequence())
        for line in purchase_sequence():
            game.read(line)
        took = time.monotonic() - began
        game.quit()
        return took
    finally:
        shutil.rmtree(data_dir, ignore_errors=True)


def check_restarts(dll, data_dir, seed, expected, problems, label, extra=None):
    for run in (1, 2):
        game = Game(dll, data_dir, seed)
        try:
            got = coins(game) if extra is None else extra(game)
        finally:
            game.quit()
        if got != expected:
            problems.append(f"{label}: restart {run} has {got}, expected {expected}")
            return False
    return True


def purchase_runs(dll, seed, count, rng, problems):
    window = calibrate(dll, seed) * 1.1
    print(f"purchase: Buy to collect took {window / 1.1:.3f} s; kills drawn from 0 to {window:.3f} s after Buy")
    landed = {s: 0 for s in STEPS}
    held = 0
    for i in range(count):
        data_dir = tempfile.mkdtemp(prefix="tileorchard-faults-")
        try:
            game = start_purchase(dll, data_dir, seed)
            delay = rng.uniform(0, window)
            game.write(*purchase_sequence())
            time.sleep(delay)
            game.kill()
            step, bought = step_of(data_dir)
            landed[step] += 1
            ok = check_restarts(dll, data_dir, seed, 100 + PACK_COINS * bought, problems, f"purchase run {i + 1} ({step})")
            record = store_record(data_dir)
            if record["unfinished"]:
                problems.append(f"purchase run {i + 1}: still unfinished after the restarts: {record['unfinished']}")
                ok = False
            rows = saved_rows(data_dir)
            if "purchase_pending" in rows:
                problems.append(f"purchase run {i + 1}: still owed after the restarts")
                ok = False
            held += ok
            print(f"  run {i + 1:2}: killed {delay:.3f} s after Buy: {step}; bought {bought}: {'held' if ok else 'LOST OR DOUBLED'}")
        finally:
            shutil.rmtree(data_dir, ignore_errors=True)
    print(f"purchase: {held} of {count} granted exactly once after the restarts")
    for step in STEPS:
        print(f"  {landed[step]:3}  {step}")
    return held == count


def spin_runs(dll, seed, count, rng, problems):
    held = 0
    for i in range(count):
        paid = i % 2 == 1
        data_dir = tempfile.mkdtemp(prefix="tileorchard-faults-")
        try:
            game = Game(dll, data_dir, seed + i)
            to_menu(game)
            if paid:
                game.ok("reward coin:500")
                game.ok("press collect")
                game.ok("wait 0.5")
            before = owned(game)
            game.ok("press spin")
            if paid:
                game.ok("press spincoin")
            else:
                game.ok("press watch")
                game.ok("ad complete")
            spin = game.ok("spin")
            game.ok("wait 1.2")
            popups = game.ok("scene")["popups"]
            if "reward" not in popups:
                problems.append(f"spin run {i + 1}: no prize on screen ({popups})")
            kind, count_won = spin["prize"]["kind"].lower(), int(spin["prize"]["count"])
            game.write("wait 2")
            delay = rng.uniform(0, 0.5)
            time.sleep(delay)
            game.kill()
            expected = dict(before)
            expected[kind] = expected[kind] + count_won
            if paid:
                expected["coin"] -= SPIN_PRICE
            ok = check_restarts(dll, data_dir, seed + i, expected, problems, f"spin run {i + 1}", extra=owned)
            rows = saved_rows(data_dir)
            if int(rows.get("spin_lastTime", "0")) == 0:
                problems.append(f"spin run {i + 1}: the spin's stamp was not kept")
                ok = False
            if "spin_owed" in rows:
                problems.append(f"spin run {i + 1}: the prize is still owed after the restarts")
                ok = False
            held += ok
            print(f"  run {i + 1:2}: {'paid' if paid else 'free'} spin, {kind} {count_won} on screen, killed {delay:.3f} s into a wait: {'held' if ok else 'LOST OR DOUBLED'}")
        finally:
            shutil.rmtree(data_dir, ignore_errors=True)
    print(f"spin: {held} of {count} prizes granted exactly once after the restarts")
    return held == count


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--dll", default=DEFAULT_DLL, help="the built game (a .dll, or a native executable)")
    parser.add_argument("--seed", type=int, default=1)
    parser.add_argument("--purchases", type=int, default=50)
    parser.add_argument("--spins", type=int, default=20)
    parser.add_argument("--random-seed", type=int, default=None, help="seed of the kill moments (default: random)")
    args = parser.parse_args()
    if not os.path.exists(args.dll):
        print(f"no game at {args.dll}: build it first (dotnet build -c Release src/TileOrchard.Desktop)", file=sys.stderr)
        return 2
    rseed = args.random_seed if args.random_seed is not None else random.randrange(1 << 30)
    print(f"kill moments drawn with random seed {rseed}")
    rng = random.Random(rseed)
    problems = []
    good = True
    if args.purchases:
        good &= purchase_runs(args.dll, args.seed, args.purchases, rng, problems)
    if args.spins:
        good &= spin_runs(args.dll, args.seed, args.spins, rng, problems)
    for p in problems:
        print("PROBLEM: " + p)
    return 0 if good and not problems else 1


if __name__ == "__main__":
    sys.exit(main())
