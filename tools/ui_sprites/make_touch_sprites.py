#!/usr/bin/env python3
"""Draws the sprites of the touch controls and of the gamepad cursor, in the UI theme's colours (slate and
gold), and writes them under content/ui/touch/:

  stick_base.png   the base of an on-screen stick (a dark translucent disc with a gold ring and four notches)
  stick_knob.png   its knob
  button_round.png a round touch button
  arrow_up/down/left/right.png, crouch.png, bag.png, book.png, menu.png   the icons on the touch buttons
  steps.png, eye.png   the icons on the knobs of the move and look sticks
  pad_cursor.png   the gamepad's on-screen cursor (a ring with a centre dot)

Standard library only; it reuses the PNG writer of make_ui_sprites.py beside it.
Run from the repository root:  python3 tools/ui_sprites/make_touch_sprites.py [output-folder]
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_ui_sprites import blend, clamp01, hexcol, to_bytes, write_png  # noqa: E402

GOLD = hexcol("F2C14E")
CREAM = hexcol("E8E2D0")
SLATE = hexcol("262B3B")


def canvas(size, fn):
    """Pixels of a square sprite; fn(x, y) gives the (r, g, b, a) float colour at a pixel centre in -1..1 units."""
    rows = []
    for py in range(size):
        row = []
        for px in range(size):
            x = (px + 0.5) / size * 2 - 1
            y = 1 - (py + 0.5) / size * 2
            row.append(to_bytes(fn(x, y, 2.0 / size)))
        rows.append(row)
    return rows


def cover(d, px):
    """Coverage of a shape at signed distance d (negative inside), antialiased over one pixel px."""
    return clamp01(0.5 - d / px)


def ring_disc(fill, edge, edge_w, notches=False):
    def fn(x, y, px):
        r = math.hypot(x, y)
        c = (0.0, 0.0, 0.0, 0.0)
        inside = cover(r - 0.97, px)
        c = blend(c, fill[:3] + (fill[3] * inside,))
        e = cover(abs(r - (0.97 - edge_w / 2)) - edge_w / 2, px)
        c = blend(c, edge[:3] + (edge[3] * e,))
        if notches:
            for ax, ay in ((0, 1), (0, -1), (1, 0), (-1, 0)):
                # a small triangle pointing outwards near the rim
                t = x * ax + y * ay
                s = abs(x * ay - y * ax)
                d = max(s - (0.78 - t) * 0.9, t - 0.78, 0.64 - t)
                c = blend(c, GOLD[:3] + (0.8 * cover(d, px),))
        return c
    return fn


def segment_distance(x, y, ax, ay, bx, by):
    vx, vy = bx - ax, by - ay
    t = clamp01(((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy))
    return math.hypot(x - (ax + vx * t), y - (ay + vy * t))


def strokes(segments, width, colour):
    def fn(x, y, px):
        d = min(segment_distance(x, y, *s) for s in segments) - width / 2
        return colour[:3] + (colour[3] * cover(d, px),)
    return fn


def arrow(direction):
    # an upward chevron with a stem, turned to the direction
    pts = [(-0.5, -0.05, 0.0, 0.5), (0.5, -0.05, 0.0, 0.5), (0.0, 0.45, 0.0, -0.55)]
    rot = {"up": (1, 0), "right": (0, -1), "down": (-1, 0), "left": (0, 1)}[direction]
    c, s = rot

    def turn(x, y):
        return (x * c - y * s, x * s + y * c)
    segs = []
    for ax, ay, bx, by in pts:
        a, b = turn(ax, ay), turn(bx, by)
        segs.append((a[0], a[1], b[0], b[1]))
    return strokes(segs, 0.16, CREAM)


def crouch_icon():
    # a figure kneeling: head, bent back, thigh and shin
    segs = [(-0.15, 0.25, 0.2, -0.05), (0.2, -0.05, -0.25, -0.2), (-0.25, -0.2, -0.1, -0.6), (0.2, -0.05, 0.45, -0.35)]
    body = strokes(segs, 0.15, CREAM)

    def fn(x, y, px):
        c = body(x, y, px)
        head = cover(math.hypot(x + 0.25, y - 0.5) - 0.16, px)
        return blend(c, CREAM[:3] + (head,))
    return fn


def bag_icon():
    def fn(x, y, px):
        # a satchel: a rounded body, a flap line and a handle loop
        qx, qy = abs(x) - 0.5, abs(y + 0.15) - 0.38
        body_d = math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - 0.08
        c = CREAM[:3] + (cover(body_d, px),)
        flap = cover(abs(y - 0.02 + 0.25 * (1 - abs(x) * 1.6)) - 0.04, px) * cover(abs(x) - 0.45, px)
        c = blend(c, SLATE[:3] + (flap,))
        handle = cover(abs(math.hypot(x, y - 0.32) - 0.25) - 0.06, px) * (1.0 if y > 0.3 else 0.0)
        return blend(c, CREAM[:3] + (handle,))
    return fn


def book_icon():
    def fn(x, y, px):
        # an open book seen from above: two pages bowed at the top, a spine between them, lines of writing
        c = (0.0, 0.0, 0.0, 0.0)
        cover_d = max(abs(x) - 0.88, abs(y + 0.5 - 0.08 * abs(x)) - 0.07)   # the cover under the pages
        c = blend(c, GOLD[:3] + (cover(cover_d, px),))
        for side in (-1, 1):
            u = x * side                      # 0 at the spine, 1 at the outer edge
            top = 0.42 - 0.1 * u * u          # the pages rise towards the spine
            d = max(0.06 - u, u - 0.8, -0.5 - y, y - top)
            c = blend(c, CREAM[:3] + (cover(d, px),))
            for row in (0.18, 0.0, -0.18):
                line = max(abs(y - row + 0.1 * u * u) - 0.035, 0.2 - u, u - 0.66)
                c = blend(c, SLATE[:3] + (cover(line, px),))
        return c
    return fn


def menu_icon():
    return strokes([(-0.5, 0.35, 0.5, 0.35), (-0.5, 0.0, 0.5, 0.0), (-0.5, -0.35, 0.5, -0.35)], 0.16, CREAM)


def eye_icon():
    def fn(x, y, px):
        # an almond outline with an iris: the look stick
        lid = abs(y) - 0.42 * (1 - (x / 0.8) ** 2) if abs(x) < 0.8 else 1.0
        c = CREAM[:3] + (cover(abs(lid) - 0.05, px) if abs(x) < 0.82 else 0.0,)
        iris = cover(math.hypot(x, y) - 0.2, px)
        return blend(c, CREAM[:3] + (iris,))
    return fn


def steps_icon():
    def fn(x, y, px):
        # two sole prints, one ahead of the other: the move stick
        c = (0.0, 0.0, 0.0, 0.0)
        for cx, cy in ((-0.22, -0.2), (0.22, 0.25)):
            sole = math.hypot((x - cx) / 0.16, (y - cy) / 0.3) - 1
            heel = math.hypot((x - cx) / 0.13, (y - cy + 0.42) / 0.12) - 1
            c = blend(c, CREAM[:3] + (cover(sole * 0.16, px),))
            c = blend(c, CREAM[:3] + (cover(heel * 0.12, px),))
        return c
    return fn


def pad_cursor():
    def fn(x, y, px):
        r = math.hypot(x, y)
        c = (0.0, 0.0, 0.0, 0.0)
        c = blend(c, (0.0, 0.0, 0.0, 0.45 * cover(abs(r - 0.72) - 0.2, px)))   # a dark halo for light scenery
        c = blend(c, GOLD[:3] + (cover(abs(r - 0.72) - 0.09, px),))
        c = blend(c, CREAM[:3] + (cover(r - 0.14, px),))
        for ax, ay in ((0, 1), (0, -1), (1, 0), (-1, 0)):
            d = segment_distance(x, y, ax * 0.86, ay * 0.86, ax * 0.99, ay * 0.99) - 0.05
            c = blend(c, GOLD[:3] + (cover(d, px),))
        return c
    return fn


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join("content", "ui", "touch")
    os.makedirs(out, exist_ok=True)
    sprites = {
        "stick_base.png": (192, ring_disc(SLATE[:3] + (0.55,), GOLD[:3] + (0.85,), 0.05, notches=True)),
        "stick_knob.png": (96, ring_disc(hexcol("4B5470", 0.92), GOLD, 0.12)),
        "button_round.png": (128, ring_disc(SLATE[:3] + (0.7,), GOLD[:3] + (0.85,), 0.07)),
        "arrow_up.png": (64, arrow("up")),
        "arrow_down.png": (64, arrow("down")),
        "arrow_left.png": (64, arrow("left")),
        "arrow_right.png": (64, arrow("right")),
        "crouch.png": (64, crouch_icon()),
        "bag.png": (64, bag_icon()),
        "book.png": (64, book_icon()),
        "menu.png": (64, menu_icon()),
        "pad_cursor.png": (64, pad_cursor()),
        "eye.png": (64, eye_icon()),
        "steps.png": (64, steps_icon()),
    }
    for name, (size, fn) in sprites.items():
        write_png(os.path.join(out, name), size, size, canvas(size, fn))
    print(f"wrote {len(sprites)} sprites to {out}")


if __name__ == "__main__":
    main()
