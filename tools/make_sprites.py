#!/usr/bin/env python3
"""Draws the interface's flat glyph sprites (white on transparent, tinted in the layout) into
content/sprites/. Run from the repository root: python3 tools/make_sprites.py"""
import math, struct, zlib, os

SIZE = 64
SUB = 4  # subsamples per axis, for smooth edges


def png(path, pixels):
    raw = b"".join(b"\0" + bytes(row) for row in pixels)
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def render(shade):
    """shade(x, y) -> coverage 0..1 at a point of the unit square (y down)."""
    rows = []
    for py in range(SIZE):
        row = []
        for px in range(SIZE):
            total = 0.0
            for sy in range(SUB):
                for sx in range(SUB):
                    total += shade((px + (sx + 0.5) / SUB) / SIZE, (py + (sy + 0.5) / SUB) / SIZE)
            a = min(1.0, total / (SUB * SUB))
            row += [255, 255, 255, round(a * 255)]
        rows.append(row)
    return rows


def segment(x, y, ax, ay, bx, by, width):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(x - ax - t * dx, y - ay - t * dy) <= width / 2


def polygon(x, y, points):
    inside = False
    for (ax, ay), (bx, by) in zip(points, points[1:] + points[:1]):
        if (ay > y) != (by > y) and x < (bx - ax) * (y - ay) / (by - ay) + ax:
            inside = not inside
    return inside


def back(x, y):
    return 1.0 if segment(x, y, 0.62, 0.2, 0.34, 0.5, 0.13) or segment(x, y, 0.34, 0.5, 0.62, 0.8, 0.13) else 0.0


def more(x, y):
    return 1.0 if any(segment(x, y, 0.2, h, 0.8, h, 0.11) for h in (0.28, 0.5, 0.72)) else 0.0


def close(x, y):
    return 1.0 if segment(x, y, 0.24, 0.24, 0.76, 0.76, 0.12) or segment(x, y, 0.76, 0.24, 0.24, 0.76, 0.12) else 0.0


def cubes(x, y):
    c, t, r = (0.5, 0.5), 0.14, 0.36
    top = [(0.5, t), (0.5 + r, t + r / 2), (0.5, t + r), (0.5 - r, t + r / 2)]
    left = [(0.5 - r, t + r / 2), (0.5, t + r), (0.5, t + 2 * r), (0.5 - r, t + 1.5 * r)]
    right = [(0.5, t + r), (0.5 + r, t + r / 2), (0.5 + r, t + 1.5 * r), (0.5, t + 2 * r)]
    if polygon(x, y, top): return 1.0
    if polygon(x, y, left): return 0.72
    if polygon(x, y, right): return 0.48
    return 0.0


def wheels(x, y):
    d = math.hypot(x - 0.5, y - 0.5)
    if 0.3 <= d <= 0.42 or d <= 0.09: return 1.0
    a = math.atan2(y - 0.5, x - 0.5)
    if d < 0.3 and any(abs((a - k * 2 * math.pi / 5 + math.pi) % (2 * math.pi) - math.pi) * d < 0.035 for k in range(5)):
        return 1.0
    return 0.0


def springs(x, y):
    pts = [(0.5, 0.1)] + [(0.26 if i % 2 == 0 else 0.74, 0.18 + i * 0.09) for i in range(8)] + [(0.5, 0.9)]
    return 1.0 if any(segment(x, y, *pts[i], *pts[i + 1], 0.085) for i in range(len(pts) - 1)) else 0.0


def lights(x, y):
    if math.hypot(x - 0.5, y - 0.42) <= 0.24: return 1.0
    if 0.4 <= x <= 0.6 and 0.62 <= y <= 0.8 and not (0.69 <= y <= 0.72): return 1.0
    if segment(x, y, 0.44, 0.86, 0.56, 0.86, 0.06): return 1.0
    return 0.0


def decor(x, y):
    pts = []
    for i in range(10):
        r = 0.42 if i % 2 == 0 else 0.18
        a = -math.pi / 2 + i * math.pi / 5
        pts.append((0.5 + r * math.cos(a), 0.54 + r * math.sin(a)))
    return 1.0 if polygon(x, y, pts) else 0.0


def ok(x, y):
    return 1.0 if segment(x, y, 0.2, 0.52, 0.42, 0.74, 0.13) or segment(x, y, 0.42, 0.74, 0.82, 0.28, 0.13) else 0.0


def trash_all(x, y):
    # The can with a sweep line under it: everything goes.
    if segment(x, y, 0.14, 0.92, 0.86, 0.92, 0.06): return 1.0
    return trash((x - 0.5) / 0.86 + 0.5, (y - 0.42) / 0.86 + 0.5)


def focus(x, y):
    d = math.hypot(x - 0.5, y - 0.5)
    if abs(d - 0.27) < 0.045 or d < 0.07: return 1.0
    return 1.0 if any(segment(x, y, *a, 0.08) for a in [(0.5, 0.08, 0.5, 0.24), (0.5, 0.76, 0.5, 0.92), (0.08, 0.5, 0.24, 0.5), (0.76, 0.5, 0.92, 0.5)]) else 0.0


def home(x, y):
    roof = polygon(x, y, [(0.5, 0.14), (0.88, 0.5), (0.12, 0.5)])
    walls = 0.24 <= x <= 0.76 and 0.46 <= y <= 0.86
    door = 0.43 <= x <= 0.57 and 0.62 <= y <= 0.86
    return 1.0 if (roof or walls) and not door else 0.0


def turn(x, y, mirror=False):
    if mirror: x = 1 - x
    d = math.hypot(x - 0.5, y - 0.54)
    a = math.degrees(math.atan2(y - 0.54, x - 0.5)) % 360
    # A three-quarter arc from the left round over the top to the bottom right, with its head there.
    if abs(d - 0.28) < 0.055 and not (20 < a < 110): return 1.0
    head = [(0.84, 0.5), (0.58, 0.64), (0.84, 0.82)]
    return 1.0 if polygon(x, y, head) else 0.0


def arrow(angle):
    """A solid arrow pointing at angle radians (0 = up, clockwise)."""
    pts = [(0.5, 0.14), (0.84, 0.5), (0.62, 0.5), (0.62, 0.86), (0.38, 0.86), (0.38, 0.5), (0.16, 0.5)]
    c, s = math.cos(angle), math.sin(angle)
    turned = [(0.5 + (px - 0.5) * c - (py - 0.5) * s, 0.5 + (px - 0.5) * s + (py - 0.5) * c) for px, py in pts]
    return lambda x, y: 1.0 if polygon(x, y, turned) else 0.0


def camera(x, y):
    if 0.14 <= x <= 0.86 and 0.32 <= y <= 0.78 and math.hypot(x - 0.5, y - 0.55) > 0.15: return 1.0
    if math.hypot(x - 0.5, y - 0.55) <= 0.09: return 1.0
    return 1.0 if polygon(x, y, [(0.36, 0.32), (0.42, 0.22), (0.58, 0.22), (0.64, 0.32)]) else 0.0


def camera_free(x, y):
    return 1.0 if camera(x, y) and not segment(x, y, 0.14, 0.14, 0.86, 0.86, 0.16) or segment(x, y, 0.2, 0.2, 0.8, 0.8, 0.07) else 0.0


def plus(x, y):
    return 1.0 if segment(x, y, 0.5, 0.18, 0.5, 0.82, 0.14) or segment(x, y, 0.18, 0.5, 0.82, 0.5, 0.14) else 0.0


def trash(x, y):
    if 0.26 <= x <= 0.74 and 0.3 <= y <= 0.86 and not any(abs(x - k) < 0.035 and 0.4 <= y <= 0.76 for k in (0.4, 0.5, 0.6)): return 1.0
    if 0.18 <= x <= 0.82 and 0.2 <= y <= 0.26: return 1.0
    return 1.0 if 0.4 <= x <= 0.6 and 0.13 <= y <= 0.2 else 0.0


def play(x, y):
    return 1.0 if polygon(x, y, [(0.3, 0.18), (0.8, 0.5), (0.3, 0.82)]) else 0.0


def power(x, y):
    d = math.hypot(x - 0.5, y - 0.54)
    a = math.degrees(math.atan2(y - 0.54, x - 0.5)) % 360
    if abs(d - 0.3) < 0.055 and not (235 < a < 305): return 1.0
    return 1.0 if segment(x, y, 0.5, 0.12, 0.5, 0.5, 0.11) else 0.0


def target(x, y):
    d = math.hypot(x - 0.5, y - 0.5)
    if abs(d - 0.3) < 0.045 or d < 0.08: return 1.0
    return 1.0 if any(segment(x, y, *a, 0.07) for a in [(0.5, 0.06, 0.5, 0.3), (0.5, 0.7, 0.5, 0.94), (0.06, 0.5, 0.3, 0.5), (0.7, 0.5, 0.94, 0.5)]) else 0.0


def hook(x, y):
    if segment(x, y, 0.56, 0.1, 0.56, 0.56, 0.1): return 1.0
    d = math.hypot(x - 0.42, y - 0.62)
    return 1.0 if abs(d - 0.16) < 0.05 and y > 0.6 or segment(x, y, 0.26, 0.62, 0.3, 0.52, 0.1) else 0.0


def controls(x, y):
    # Three slider tracks, each with its knob at a different place.
    for track, knob in ((0.26, 0.3), (0.5, 0.66), (0.74, 0.44)):
        if segment(x, y, track, 0.14, track, 0.86, 0.05) or math.hypot(x - track, y - knob) < 0.1: return 1.0
    return 0.0


def sensor(x, y):
    if 0.1 <= x <= 0.36 and 0.3 <= y <= 0.7: return 1.0
    # The ray, dashed, from the sensor's face.
    return 1.0 if abs(y - 0.5) < 0.05 and 0.42 <= x <= 0.92 and (x - 0.42) % 0.18 < 0.11 else 0.0


def weapons(x, y):
    # A cannon on its wheel: the barrel raised to the upper right.
    if segment(x, y, 0.3, 0.58, 0.84, 0.28, 0.16): return 1.0
    if segment(x, y, 0.84, 0.28, 0.9, 0.24, 0.2): return 1.0
    d = math.hypot(x - 0.36, y - 0.7)
    if abs(d - 0.15) < 0.045 or d < 0.05: return 1.0
    return 1.0 if segment(x, y, 0.12, 0.86, 0.62, 0.86, 0.06) else 0.0


def brighter(x, y):
    # A sun: a disc with eight rays.
    d = math.hypot(x - 0.5, y - 0.5)
    if d < 0.17: return 1.0
    return 1.0 if any(segment(x, y, 0.5 + 0.27 * math.cos(a), 0.5 + 0.27 * math.sin(a), 0.5 + 0.4 * math.cos(a), 0.5 + 0.4 * math.sin(a), 0.08)
                      for a in (k * math.pi / 4 for k in range(8))) else 0.0


def darker(x, y):
    # A crescent moon.
    return 1.0 if math.hypot(x - 0.46, y - 0.5) < 0.32 and math.hypot(x - 0.62, y - 0.4) > 0.26 else 0.0


if __name__ == "__main__":
    out = os.path.join("content", "sprites")
    os.makedirs(out, exist_ok=True)
    for name, shade in [("ui_back", back), ("ui_more", more), ("ui_close", close), ("cat_cubes", cubes),
                        ("cat_wheels", wheels), ("cat_springs", springs), ("cat_lights", lights), ("cat_decor", decor),
                        ("ui_up", arrow(0)), ("ui_right", arrow(math.pi / 2)), ("ui_down", arrow(math.pi)),
                        ("ui_left", arrow(-math.pi / 2)), ("ui_cam_lock", camera), ("ui_cam_free", camera_free),
                        ("ui_plus", plus), ("ui_remove", trash), ("ui_play", play),
                        ("ui_ok", ok), ("ui_delete_all", trash_all), ("ui_focus", focus), ("ui_home", home),
                        ("ui_turn", turn), ("ui_turn_back", lambda x, y: turn(x, y, mirror=True)),
                        ("ctl_power", power), ("ctl_target", target), ("ctl_hook", hook), ("ui_controls", controls),
                        ("ctl_sensor", sensor), ("cat_weapons", weapons), ("ui_brighter", brighter),
                        ("ui_darker", darker)]:
        png(os.path.join(out, name + ".png"), render(shade))
        print("wrote", name)
