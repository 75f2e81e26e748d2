#!/usr/bin/env python3
"""Prints the level stars saved in a data folder's progress.db, as the game stores them (e.g. ["1_3","2_3"]).

    python3 tools/bot/stars.py DATA_DIR

Standard library only; reads the file without changing it.
"""

import sqlite3
import sys


def main():
    if len(sys.argv) != 2:
        print(__doc__, file=sys.stderr)
        return 2
    db = sqlite3.connect(f"file:{sys.argv[1]}/progress.db?mode=ro", uri=True)
    try:
        row = db.execute("SELECT text_value FROM prefs WHERE key = 'levelStar'").fetchone()
    finally:
        db.close()
    print(row[0] if row and row[0] is not None else "[]")
    return 0


if __name__ == "__main__":
    sys.exit(main())
