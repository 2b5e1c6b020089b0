#!/usr/bin/env python3
"""Draws the input glyphs the prompts and the remapping page show, as 64x64 PNG files under content/ui/glyphs/:
a key cap (the key's name is written over it by the game), a wide key cap, a mouse with its left, right or
middle button lit, a mouse with movement arrows, and two gamepad families. Family "tinted": each face button
is a disc coloured by its position (south green, east red, west blue, north yellow). Family "marked": a
diamond of four dots in one colour, the pressed position filled. Both families share the bumpers, triggers,
sticks, stick presses, d-pad directions and the two small centre buttons. Every shape is drawn here from
circles, rounded boxes and polygons; standard library only.

Run from the repository root:  python3 tools/ui_sprites/make_glyphs.py [output-folder]
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_ui_sprites import write_png, rounded_box_distance, clamp01, blend, to_bytes, hexcol  # noqa: E402

S = 64
INK = hexcol("#E8E2D0")
DARK = hexcol("#1E2230")
EDGE = hexcol("#F2C14E")
FACE = {"south": hexcol("#4FB35A"), "east": hexcol("#D9534F"), "west": hexcol("#4A8BD9"), "north": hexcol("#E8C547")}
POS = {"south": (0, 1), "east": (1, 0), "west": (-1, 0), "north": (0, -1)}


class Canvas:
    def __init__(self, w=S, h=S):
        self.w, self.h = w, h
        self.px = [[(0.0, 0.0, 0.0, 0.0) for _ in range(w)] for _ in range(h)]

    def shape(self, dist, colour):
        """Paints every pixel whose signed distance (pixel units, negative inside) is below 0.5, antialiased."""
        for y in range(self.h):
            for x in range(self.w):
                d = dist(x + 0.5, y + 0.5)
                cover = clamp01(0.5 - d)
                if cover > 0:
                    c = colour[:3] + (colour[3] * cover,)
                    self.px[y][x] = blend(self.px[y][x], c)

    def save(self, path):
        write_png(path, self.w, self.h, [[to_bytes(p) for p in row] for row in self.px])


def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def ring(cx, cy, r, width):
    return lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - width / 2


def box(cx, cy, w, h, radius):
    return lambda x, y: rounded_box_distance(x - (cx - w / 2) - 0.5, y - (cy - h / 2) - 0.5, w, h, radius)


def segment(a, b, half_width):
    ax, ay = a
    bx, by = b

    def d(x, y):
        ex, ey = bx - ax, by - ay
        t = max(0.0, min(1.0, ((x - ax) * ex + (y - ay) * ey) / (ex * ex + ey * ey)))
        return math.hypot(x - ax - ex * t, y - ay - ey * t) - half_width
    return d


def outline(dist, width):
    return lambda x, y: abs(dist(x, y)) - width / 2


def polygon(points):
    """Signed distance to a convex polygon given clockwise in screen coordinates."""
    def d(x, y):
        best = -1e9
        for i in range(len(points)):
            ax, ay = points[i]
            bx, by = points[(i + 1) % len(points)]
            ex, ey = bx - ax, by - ay
            n = math.hypot(ex, ey)
            # outward normal of a clockwise edge (y down)
            nx, ny = ey / n, -ex / n
            best = max(best, (x - ax) * nx + (y - ay) * ny)
        return best
    return d


def arrow(cx, cy, direction, size):
    dx, dy = direction
    px, py = -dy, dx
    tip = (cx + dx * size, cy + dy * size)
    a = (cx - dx * size * 0.2 + px * size * 0.8, cy - dy * size * 0.2 + py * size * 0.8)
    b = (cx - dx * size * 0.2 - px * size * 0.8, cy - dy * size * 0.2 - py * size * 0.8)
    pts = [tip, a, b]
    # keep the winding clockwise on screen
    cross = (a[0] - tip[0]) * (b[1] - tip[1]) - (a[1] - tip[1]) * (b[0] - tip[0])
    if cross < 0:
        pts = [tip, b, a]
    return polygon(pts)


def key_cap(wide=False):
    c = Canvas()
    w = 60 if wide else 52
    c.shape(box(32, 33, w, 48, 9), DARK[:3] + (0.95,))
    c.shape(outline(box(32, 33, w, 48, 9), 3), INK)
    c.shape(outline(box(32, 30, w - 10, 36, 6), 1.5), INK[:3] + (0.35,))
    return c


def mouse(lit=None, move=False):
    c = Canvas()
    body = box(32, 34, 34, 52, 16)
    c.shape(body, DARK[:3] + (0.95,))
    if lit == "left":
        c.shape(lambda x, y: max(body(x, y), x - 31.5, y - 27), EDGE)
    if lit == "right":
        c.shape(lambda x, y: max(body(x, y), 32.5 - x, y - 27), EDGE)
    c.shape(outline(body, 3), INK)
    c.shape(lambda x, y: max(abs(x - 32) - 1, y - 27, 9 - y), INK)
    c.shape(lambda x, y: max(abs(y - 27) - 1, abs(x - 32) - 16), INK)
    wheel = box(32, 18, 6, 10, 3)
    c.shape(wheel, EDGE if lit == "middle" else DARK)
    c.shape(outline(wheel, 2), INK)
    if move:
        for d in ((1, 0), (-1, 0)):
            c.shape(arrow(32 + d[0] * 8, 46, d, 6), EDGE)
    return c


def face_tinted(position):
    c = Canvas()
    c.shape(circle(32, 32, 26), FACE[position][:3] + (1.0,))
    c.shape(ring(32, 32, 26, 3), INK)
    # a small pip shows the position within the cluster as well, for players who do not tell the colours apart
    dx, dy = POS[position]
    c.shape(circle(32 + dx * 13, 32 + dy * 13, 5), DARK)
    return c


def face_marked(position):
    c = Canvas()
    c.shape(circle(32, 32, 29), DARK[:3] + (0.9,))
    for p, (dx, dy) in POS.items():
        cx, cy = 32 + dx * 16, 32 + dy * 16
        if p == position:
            c.shape(circle(cx, cy, 9), EDGE)
        else:
            c.shape(ring(cx, cy, 7, 2.5), INK)
    return c


def shoulder(side, trigger):
    c = Canvas()
    if trigger:
        shape = box(32, 34, 34, 44, 12)
    else:
        shape = box(32, 34, 48, 22, 10)
    c.shape(shape, DARK[:3] + (0.95,))
    c.shape(outline(shape, 3), INK)
    # L or R, drawn from strokes
    top, bottom = (22, 46) if trigger else (27, 41)
    left = 26
    mid = (top + bottom) / 2
    strokes = [((left, top), (left, bottom))]
    if side == "L":
        strokes.append(((left, bottom), (left + 12, bottom)))
    else:
        strokes += [((left, top), (left + 7, top)), ((left, mid), (left + 7, mid)), ((left + 5, mid), (left + 12, bottom))]
        c.shape(lambda x, y: max(abs(math.hypot(x - (left + 7), y - (top + mid) / 2) - (mid - top) / 2) - 1.5, left + 7 - x), EDGE)
    for a, b in strokes:
        c.shape(segment(a, b, 1.7), EDGE)
    return c


def stick(side, pressed=False, direction=None):
    c = Canvas()
    c.shape(circle(32, 32, 27), DARK[:3] + (0.95,))
    c.shape(ring(32, 32, 27, 3), INK)
    c.shape(circle(32, 32, 15), EDGE if pressed else INK[:3] + (0.25,))
    c.shape(ring(32, 32, 15, 2.5), INK)
    if direction == "vertical":
        c.shape(arrow(32, 10, (0, -1), 5), EDGE)
        c.shape(arrow(32, 54, (0, 1), 5), EDGE)
    elif direction == "horizontal":
        c.shape(arrow(10, 32, (-1, 0), 5), EDGE)
        c.shape(arrow(54, 32, (1, 0), 5), EDGE)
    # side letter, small, in the knob
    dot_x = 27 if side == "L" else 37
    c.shape(circle(dot_x, 32, 3), DARK)
    return c


def dpad(direction):
    c = Canvas()
    arm = 14
    cross = lambda x, y: min(box(32, 32, 18, 52, 4)(x, y), box(32, 32, 52, 18, 4)(x, y))
    c.shape(cross, DARK[:3] + (0.95,))
    c.shape(outline(cross, 2.5), INK)
    dx, dy = {"up": (0, -1), "right": (1, 0), "down": (0, 1), "left": (-1, 0)}[direction]
    c.shape(arrow(32 + dx * arm, 32 + dy * arm, (dx, dy), 7), EDGE)
    return c


def centre_button(kind):
    c = Canvas()
    pill = box(32, 32, 40, 24, 12)
    c.shape(pill, DARK[:3] + (0.95,))
    c.shape(outline(pill, 3), INK)
    if kind == "start":
        for yy in (26, 32, 38):
            c.shape(lambda x, y, yy=yy: max(abs(y - yy) - 1.2, abs(x - 32) - 9), EDGE)
    else:
        c.shape(outline(box(29, 30, 10, 8, 1), 1.8), EDGE)
        c.shape(outline(box(35, 35, 10, 8, 1), 1.8), EDGE)
    return c


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join("content", "ui", "glyphs")
    os.makedirs(out, exist_ok=True)
    sprites = {
        "key": key_cap(), "key_wide": key_cap(wide=True),
        "mouse_left": mouse("left"), "mouse_right": mouse("right"), "mouse_middle": mouse("middle"),
        "mouse_move": mouse(move=True),
        "lb": shoulder("L", False), "rb": shoulder("R", False), "lt": shoulder("L", True), "rt": shoulder("R", True),
        "ls": stick("L"), "rs": stick("R"), "ls_press": stick("L", pressed=True), "rs_press": stick("R", pressed=True),
        "ls_vertical": stick("L", direction="vertical"), "ls_horizontal": stick("L", direction="horizontal"),
        "rs_vertical": stick("R", direction="vertical"), "rs_horizontal": stick("R", direction="horizontal"),
        "dpad_up": dpad("up"), "dpad_right": dpad("right"), "dpad_down": dpad("down"), "dpad_left": dpad("left"),
        "back": centre_button("back"), "start": centre_button("start"),
    }
    for p in POS:
        sprites["tinted_" + p] = face_tinted(p)
        sprites["marked_" + p] = face_marked(p)
    for name, canvas in sprites.items():
        canvas.save(os.path.join(out, name + ".png"))
    print(f"{len(sprites)} glyphs written to {out}")


if __name__ == "__main__":
    main()
