#!/usr/bin/env python3
"""Checks that a screenshot shows the gold key-focus ring inside a box of the window.

Usage: ring_check.py FILE X0,Y0,X1,Y1 [--min-pixels N]
The box is given in fractions of the window (0,0 top-left). Exits 0 when at least N pixels
(default 1500) in the box have the ring's gold, 1 otherwise. Meant for a ring over a white
card, where its gold reads the same however far its gentle pulse has faded it; without the
ring a box around a card's button holds a few hundred such pixels (the buttons' light edges).
"""
import sys
import zlib

from png_check import read_png


def is_gold(r, g, b):
    return r >= 230 and 175 <= g <= 225 and b <= 110


def main():
    if len(sys.argv) < 3:
        print(__doc__)
        return 2
    path, box = sys.argv[1], [float(v) for v in sys.argv[2].split(",")]
    need = int(sys.argv[4]) if len(sys.argv) > 4 and sys.argv[3] == "--min-pixels" else 1500
    try:
        width, height, bpp, rows = read_png(path)
    except (OSError, ValueError, zlib.error) as e:
        print(f"{path}: {e}")
        return 1
    x0, y0, x1, y1 = int(box[0] * width), int(box[1] * height), int(box[2] * width), int(box[3] * height)
    gold = 0
    for y in range(y0, y1):
        row = rows[y]
        for x in range(x0, x1):
            i = x * bpp
            if is_gold(row[i], row[i + 1], row[i + 2]):
                gold += 1
    ok = gold >= need
    print(f"{path}: {gold} ring pixels in the box (need {need}): {'ok' if ok else 'NO RING'}")
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main())
