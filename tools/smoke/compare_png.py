#!/usr/bin/env python3
"""Compares two screenshots pixel by pixel and fails when they differ by more than edge noise.

    python3 tools/smoke/compare_png.py before.png after.png [--diff diff.png]

A pixel counts as changed when one channel differs by more than --tolerance (default 8 of 255, the
rounding of blending and filtering). Antialiased edges may shift by a little; a changed picture shows
as a block of changed pixels. The run fails when more than --max-changed (default 0.1 %) of the pixels
changed or any channel is off by more than --max-delta (default 48). Standard library only.
"""
import argparse
import os
import struct
import sys
import zlib

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from check_png import read_png  # noqa: E402


def write_png(path, width, height, rows):
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    raw = b"".join(b"\x00" + bytes(r) for r in rows)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 6)))
        f.write(chunk(b"IEND", b""))


def main():
    p = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    p.add_argument("before")
    p.add_argument("after")
    p.add_argument("--tolerance", type=int, default=8)
    p.add_argument("--max-changed", type=float, default=0.1, help="percent of pixels allowed over the tolerance")
    p.add_argument("--max-delta", type=int, default=48)
    p.add_argument("--ignore", action="append", default=[], metavar="X,Y,W,H",
                   help="a rectangle (pixels, origin top-left) left out, e.g. an icon that animates on its own")
    p.add_argument("--diff", help="write the changed pixels (red) over a dimmed copy of the first picture")
    a = p.parse_args()

    w1, h1, b1, r1 = read_png(a.before)
    w2, h2, b2, r2 = read_png(a.after)
    if (w1, h1) != (w2, h2):
        print(f"compare: sizes differ: {w1}x{h1} and {w2}x{h2}")
        return 1
    boxes = [tuple(int(v) for v in r.split(",")) for r in a.ignore]
    changed, worst = 0, 0
    diff_rows = []
    for y in range(h1):
        ra, rb = r1[y], r2[y]
        out = bytearray(w1 * 3)
        for x in range(w1):
            i, j = x * b1, x * b2
            if any(bx <= x < bx + bw and by <= y < by + bh for bx, by, bw, bh in boxes):
                out[x * 3:x * 3 + 3] = b"\x00\x00\x80"
                continue
            d = max(abs(ra[i] - rb[j]), abs(ra[i + 1] - rb[j + 1]), abs(ra[i + 2] - rb[j + 2]))
            worst = max(worst, d)
            if d > a.tolerance:
                changed += 1
                out[x * 3:x * 3 + 3] = b"\xff\x00\x00"
            else:
                out[x * 3:x * 3 + 3] = bytes(c // 3 for c in ra[i:i + 3])
        diff_rows.append(out)
    total = w1 * h1
    share = 100.0 * changed / total
    if a.diff:
        write_png(a.diff, w1, h1, diff_rows)
    print(f"compare: {w1}x{h1}, {changed} pixels over {a.tolerance} ({share:.3f} %), largest channel difference {worst}")
    if share > a.max_changed or worst > a.max_delta:
        print("compare: the pictures differ")
        return 1
    print("compare: same picture")
    return 0


if __name__ == "__main__":
    sys.exit(main())
