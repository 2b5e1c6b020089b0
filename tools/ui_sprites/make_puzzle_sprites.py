#!/usr/bin/env python3
"""Draws the puzzle and clue sprites of the in-game interface as PNG files under content/ui/puzzles/: the
clue button (a lit bulb), the reset button (a turning arrow), the touch exit button (a cross), the clue screen's previous and next buttons (chevrons), the
not-available badge (a closed padlock), the two padlocks of the clue screen (one that can be opened, one
greyed with a bar: its clue waits for the one before), and the small gear's inventory picture; and under
content/textures/keypad/ the faces of the safe's keypad keys (the digits and the reset key "C"). Shapes are
signed distance functions sampled 4x4 per pixel, in the UI theme's colours (slate badges, brass edges).
Standard library only.

Run from the repository root:  python3 tools/ui_sprites/make_puzzle_sprites.py [output-folder [names...]]
"""
import math
import os
import struct
import sys
import zlib

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from icons import BRASS, BRASS_DARK, GOLD, INK, PARCH, RED, SLATE, STEEL  # noqa: E402
from icons import box, circle, ring, segment, subtract, union  # noqa: E402

GREY = (0.45, 0.46, 0.50, 1.0)


def write_png(path, size, pixels):
    raw = bytearray()
    for row in pixels:
        raw.append(0)
        for px in row:
            raw += bytes(px)

    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


# ---- shapes (icons.py has the common ones): (x, y) in 0..1 (y down) -> signed distance in size units,
# negative inside ----

def arc(cx, cy, r, w, start, end):
    """A ring part from angle start to end (degrees, 0 to the right, counter-clockwise on screen)."""
    def f(x, y):
        a = math.degrees(math.atan2(-(y - cy), x - cx)) % 360
        s, e = start % 360, end % 360
        inside = (s <= a <= e) if s <= e else (a >= s or a <= e)
        if inside:
            return abs(math.hypot(x - cx, y - cy) - r) - w / 2
        ends = [(cx + r * math.cos(math.radians(t)), cy - r * math.sin(math.radians(t))) for t in (s, e)]
        return min(math.hypot(x - px, y - py) for px, py in ends) - w / 2
    return f


def triangle(p0, p1, p2):
    def edge(a, b, x, y):
        ex, ey = b[0] - a[0], b[1] - a[1]
        return ((x - a[0]) * ey - (y - a[1]) * ex) / math.hypot(ex, ey)
    sign = 1 if edge(p0, p1, p2[0], p2[1]) < 0 else -1
    return lambda x, y: max(sign * edge(p0, p1, x, y), sign * edge(p1, p2, x, y), sign * edge(p2, p0, x, y))


def gear(cx, cy, r_in, r_out, teeth, hole):
    def f(x, y):
        dx, dy = x - cx, y - cy
        a = math.atan2(dy, dx)
        tooth = 0.5 + 0.5 * math.cos(a * teeth)
        r = r_in + (r_out - r_in) * (1.0 if tooth > 0.45 else tooth / 0.45)
        return max(math.hypot(dx, dy) - r, -(math.hypot(dx, dy) - hole))
    return f


def render(size, layers):
    """layers: list of (shape, colour); later layers paint over earlier ones."""
    n = 4
    rows = []
    for py in range(size):
        row = []
        for px in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(n):
                for sx in range(n):
                    x, y = (px + (sx + 0.5) / n) / size, (py + (sy + 0.5) / n) / size
                    c = (0.0, 0.0, 0.0, 0.0)
                    for shape, col in layers:
                        if shape(x, y) <= 0:
                            a = col[3] + c[3] * (1 - col[3])
                            c = tuple((col[i] * col[3] + c[i] * c[3] * (1 - col[3])) / a for i in range(3)) + (a,) if a > 0 else c
                    for i in range(3):
                        acc[i] += c[i] * c[3]
                    acc[3] += c[3]
            a = acc[3] / (n * n)
            rgb = [acc[i] / acc[3] if acc[3] > 0 else 0 for i in range(3)]
            row.append(tuple(int(round(max(0, min(1, v)) * 255)) for v in rgb + [a]))
        rows.append(row)
    return rows


def badge():
    return [(circle(0.5, 0.5, 0.47), BRASS_DARK), (circle(0.5, 0.5, 0.43), SLATE)]


def padlock(body, shackle, hole=INK):
    return [(ring(0.5, 0.40, 0.17, 0.075), shackle),
            (box(0.5, 0.45, 0.2, 0.06), (0, 0, 0, 0)),
            (box(0.5, 0.64, 0.27, 0.21, 0.05), body),
            (union(circle(0.5, 0.6, 0.055), box(0.5, 0.68, 0.022, 0.07)), hole)]


SPRITES = {
    "btn_clue.png": lambda: badge() + [
        (circle(0.5, 0.42, 0.19), GOLD),
        (box(0.5, 0.66, 0.09, 0.06, 0.02), STEEL),
        (box(0.5, 0.75, 0.065, 0.025, 0.01), STEEL),
        (segment(0.44, 0.44, 0.5, 0.52, 0.03), BRASS_DARK),
        (segment(0.56, 0.44, 0.5, 0.52, 0.03), BRASS_DARK)],
    "btn_reset.png": lambda: badge() + [
        (arc(0.5, 0.5, 0.24, 0.08, 120, 400), PARCH),
        (triangle((0.345, 0.192), (0.449, 0.372), (0.276, 0.352)), PARCH)],
    "btn_exit_puzzle.png": lambda: badge() + [
        (segment(0.33, 0.33, 0.67, 0.67, 0.09), PARCH),
        (segment(0.67, 0.33, 0.33, 0.67, 0.09), PARCH)],
    "not_available.png": lambda: badge() + padlock(BRASS, STEEL),
    "padlock.png": lambda: padlock(GOLD, STEEL),
    "padlock_unavailable.png": lambda: padlock(GREY, GREY, (0.25, 0.26, 0.3, 1.0)) + [(segment(0.2, 0.85, 0.8, 0.2, 0.07), RED)],
    "arrow_prev.png": lambda: badge() + [(segment(0.58, 0.3, 0.4, 0.5, 0.09), PARCH), (segment(0.4, 0.5, 0.58, 0.7, 0.09), PARCH)],
    "arrow_next.png": lambda: badge() + [(segment(0.42, 0.3, 0.6, 0.5, 0.09), PARCH), (segment(0.6, 0.5, 0.42, 0.7, 0.09), PARCH)],
    "small_gear.png": lambda: [(gear(0.5, 0.5, 0.30, 0.40, 12, 0.09), BRASS),
                               (ring(0.5, 0.5, 0.2, 0.035), BRASS_DARK)],
}


# ---- keypad key faces: engraved stroke digits on brass caps ----
W = 0.075
DIGITS = {
    "0": [lambda x, y: ring(0.5, 0.5, 0.17, W * 0.85)(x, 0.5 + (y - 0.5) * 0.62) * 1.2],
    "1": [segment(0.52, 0.22, 0.52, 0.78, W), segment(0.52, 0.22, 0.38, 0.33, W), segment(0.4, 0.78, 0.64, 0.78, W)],
    "2": [arc(0.5, 0.37, 0.15, W, 330, 170), segment(0.63, 0.445, 0.36, 0.78, W), segment(0.36, 0.78, 0.66, 0.78, W)],
    "3": [arc(0.5, 0.35, 0.13, W, 270, 160), arc(0.5, 0.63, 0.15, W, 200, 90)],
    "4": [segment(0.58, 0.22, 0.33, 0.6, W), segment(0.33, 0.6, 0.7, 0.6, W), segment(0.6, 0.4, 0.6, 0.78, W)],
    "5": [segment(0.38, 0.22, 0.66, 0.22, W), segment(0.38, 0.22, 0.37, 0.47, W), arc(0.5, 0.6, 0.16, W, 220, 125)],
    "6": [ring(0.5, 0.62, 0.15, W), segment(0.355, 0.6, 0.57, 0.22, W)],
    "7": [segment(0.34, 0.22, 0.67, 0.22, W), segment(0.67, 0.22, 0.44, 0.78, W)],
    "8": [ring(0.5, 0.35, 0.12, W), ring(0.5, 0.63, 0.15, W)],
    "9": [ring(0.5, 0.38, 0.15, W), segment(0.645, 0.4, 0.44, 0.78, W)],
    "C": [arc(0.52, 0.5, 0.22, W, 50, 310)],
}
CAP = (0.86, 0.74, 0.48, 1.0)
CAP_RESET = (0.72, 0.36, 0.30, 1.0)


def key_face(glyph):
    """A key cap with its glyph, upright as the key's box face shows it."""
    cap = CAP_RESET if glyph == "C" else CAP
    ink = PARCH if glyph == "C" else INK
    shape = union(*DIGITS[glyph])
    return [(box(0.5, 0.5, 0.5, 0.5), BRASS_DARK), (box(0.5, 0.5, 0.44, 0.44, 0.08), cap),
            (shape, ink)]


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join("content", "ui", "puzzles")
    os.makedirs(out, exist_ok=True)
    only = sys.argv[2:]
    for name, layers in SPRITES.items():
        if only and name not in only:
            continue
        size = 128 if name.startswith("padlock") or name == "small_gear.png" else 96
        write_png(os.path.join(out, name), size, render(size, layers()))
        print("wrote", os.path.join(out, name))
    keys = os.path.join(os.path.dirname(os.path.dirname(os.path.abspath(out))), "textures", "keypad") if len(sys.argv) > 1 \
        else os.path.join("content", "textures", "keypad")
    os.makedirs(keys, exist_ok=True)
    for glyph in DIGITS:
        name = "key_%s.png" % ("reset" if glyph == "C" else glyph)
        if only and name not in only:
            continue
        write_png(os.path.join(keys, name), 64, render(64, key_face(glyph)))
        print("wrote", os.path.join(keys, name))


if __name__ == "__main__":
    main()
