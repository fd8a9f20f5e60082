#!/usr/bin/env python3
"""Checks that two screenshots of the game show the same screen: equal size, a real picture (not a
blank or uniform frame), and nearly every pixel within a small colour difference of the other's.
Usage: same_picture.py SHOT REFERENCE"""
import sys

import pngcodec

TOLERANCE = 24        # per channel, for rounding differences between GL drivers
MOST = 0.97           # share of pixels that must match; a small animated mark may differ
MIN_COLOURS = 200     # a frame of the game has far more; a blank or failed frame has a handful


def pixels(path):
    """-> (width, height, rows of (r, g, b))."""
    width, height, step, rows = pngcodec.read(path)
    return width, height, [[tuple(row[x:x + 3]) for x in range(0, width * step, step)] for row in rows]


def main(shot_path, reference_path):
    shot, reference = pixels(shot_path), pixels(reference_path)
    if shot[:2] != reference[:2]:
        return f"{shot_path} is {shot[0]}x{shot[1]}, the reference {reference[0]}x{reference[1]}"
    colours = {p for row in shot[2] for p in row}
    if len(colours) < MIN_COLOURS:
        return f"{shot_path} has only {len(colours)} colours: no game frame"
    total = shot[0] * shot[1]
    differing = sum(1 for a_row, b_row in zip(shot[2], reference[2]) for a, b in zip(a_row, b_row)
                    if max(abs(a[0] - b[0]), abs(a[1] - b[1]), abs(a[2] - b[2])) > TOLERANCE)
    print(f"{shot_path}: {len(colours)} colours, {differing} of {total} pixels differ from {reference_path}")
    if differing > total * (1 - MOST):
        return f"{shot_path} is not the reference's screen: {differing} of {total} pixels differ"
    return None


if __name__ == "__main__":
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    problem = main(sys.argv[1], sys.argv[2])
    if problem:
        sys.exit(problem)
