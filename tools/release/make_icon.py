#!/usr/bin/env python3
"""Builds the application icon from the game's own part pictures (content/icos): a block on two
wheels on a rounded tile. Writes packaging/quorvix2.png (256x256), quorvix2.ico (Windows) and
quorvix2.icns (macOS). Run from the repository root: python3 tools/release/make_icon.py"""
import os, struct

import pngcodec

SIZE = 256
ICO_SIZES = (16, 24, 32, 48, 64, 128, 256)
# icns entries holding PNG data, by edge length.
ICNS_TYPES = ((16, b"icp4"), (32, b"icp5"), (64, b"icp6"), (128, b"ic07"), (256, b"ic08"))


def read_rgba(path):
    width, height, channels, rows = pngcodec.read(path)
    if channels != 4:
        raise SystemExit(f"{path}: part pictures are RGBA")
    return width, height, rows


def sample(picture, x, y):
    """Bilinear RGBA at a point in picture pixels."""
    width, height, rows = picture
    x, y = min(max(x - 0.5, 0), width - 1), min(max(y - 0.5, 0), height - 1)
    x0, y0 = int(x), int(y)
    x1, y1 = min(x0 + 1, width - 1), min(y0 + 1, height - 1)
    fx, fy = x - x0, y - y0
    out = []
    for ch in range(4):
        top = rows[y0][x0 * 4 + ch] * (1 - fx) + rows[y0][x1 * 4 + ch] * fx
        bottom = rows[y1][x0 * 4 + ch] * (1 - fx) + rows[y1][x1 * 4 + ch] * fx
        out.append(top * (1 - fy) + bottom * fy)
    return out


def cut_out(picture):
    """The part alone: the pictures' flat backdrop (their corner colour) made transparent."""
    width, height, rows = picture
    back = rows[0][:3]
    out = []
    for line in rows:
        line = bytearray(line)
        for x in range(width):
            d = sum(abs(line[x * 4 + c] - back[c]) for c in range(3))
            line[x * 4 + 3] = 0 if d < 12 else 255 if d > 40 else round((d - 12) / 28 * 255)
        out.append(line)
    return width, height, out


def over(canvas, picture, left, top, edge):
    """Draws the picture scaled to edge x edge pixels with its top-left corner at (left, top)."""
    scale = picture[0] / edge
    for y in range(max(0, int(top)), min(SIZE, int(top + edge))):
        for x in range(max(0, int(left)), min(SIZE, int(left + edge))):
            r, g, b, a = sample(picture, (x + 0.5 - left) * scale, (y + 0.5 - top) * scale)
            a /= 255
            i = (y * SIZE + x) * 4
            for c, v in enumerate((r, g, b)):
                canvas[i + c] = round(v * a + canvas[i + c] * (1 - a))
            canvas[i + 3] = max(canvas[i + 3], round(a * 255))


def tile(colour, radius=44, margin=8):
    """A rounded square in the pictures' backdrop colour, edges smoothed by subsampling."""
    canvas = bytearray(SIZE * SIZE * 4)
    lo, hi = margin + radius, SIZE - margin - radius
    for y in range(SIZE):
        for x in range(SIZE):
            cover = 0
            for sy in range(4):
                for sx in range(4):
                    px, py = x + (sx + 0.5) / 4, y + (sy + 0.5) / 4
                    dx, dy = max(lo - px, 0, px - hi), max(lo - py, 0, py - hi)
                    cover += dx * dx + dy * dy <= radius * radius and margin <= px <= SIZE - margin and margin <= py <= SIZE - margin
            i = (y * SIZE + x) * 4
            canvas[i:i + 3] = bytes(colour)
            canvas[i + 3] = round(cover / 16 * 255)
    return canvas


def scaled(pixels, size):
    """Area-averaged copy at size x size, weighting colour by coverage so edges do not darken."""
    out = bytearray(size * size * 4)
    for y in range(size):
        for x in range(size):
            acc, alpha, n = [0, 0, 0], 0, 0
            for sy in range(y * SIZE // size, -(-(y + 1) * SIZE // size)):
                for sx in range(x * SIZE // size, -(-(x + 1) * SIZE // size)):
                    i = (sy * SIZE + sx) * 4
                    a = pixels[i + 3]
                    alpha, n = alpha + a, n + 1
                    for c in range(3):
                        acc[c] += pixels[i + c] * a
            o = (y * size + x) * 4
            out[o + 3] = round(alpha / n)
            for c in range(3):
                out[o + c] = round(acc[c] / alpha) if alpha else 0
    return out


def main():
    icos = os.path.join("content", "icos")
    block = cut_out(read_rgba(os.path.join(icos, "cube.png")))
    wheel = cut_out(read_rgba(os.path.join(icos, "wheel_large.png")))
    canvas = tile(read_rgba(os.path.join(icos, "cube.png"))[2][0][:3])
    over(canvas, block, 24, 2, 208)
    over(canvas, wheel, 10, 118, 136)
    over(canvas, wheel, 110, 118, 136)

    os.makedirs("packaging", exist_ok=True)
    pngs = {size: pngcodec.encode_rgba(size, size, canvas if size == SIZE else scaled(canvas, size)) for size in set(ICO_SIZES) | {s for s, _ in ICNS_TYPES}}
    with open(os.path.join("packaging", "quorvix2.png"), "wb") as f:
        f.write(pngs[SIZE])
    # ICO: a directory of PNG-compressed images, which every Windows since Vista reads.
    ico = struct.pack("<HHH", 0, 1, len(ICO_SIZES))
    offset = 6 + 16 * len(ICO_SIZES)
    for size in ICO_SIZES:
        ico += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(pngs[size]), offset)
        offset += len(pngs[size])
    with open(os.path.join("packaging", "quorvix2.ico"), "wb") as f:
        f.write(ico + b"".join(pngs[size] for size in ICO_SIZES))
    entries = b"".join(kind + struct.pack(">I", 8 + len(pngs[size])) + pngs[size] for size, kind in ICNS_TYPES)
    with open(os.path.join("packaging", "quorvix2.icns"), "wb") as f:
        f.write(b"icns" + struct.pack(">I", 8 + len(entries)) + entries)


if __name__ == "__main__":
    main()
