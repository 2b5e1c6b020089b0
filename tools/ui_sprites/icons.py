"""Icons, glyphs and item pictures of the in-game interface, drawn from signed distance shapes with the UI theme's
colours (slate badges with a brass edge, parchment and brass marks). Used by make_ui_sprites.py
(and its shapes and colours by make_puzzle_sprites.py)."""
import math

GOLD = (0.949, 0.757, 0.306, 1.0)
BRASS = (0.76, 0.58, 0.27, 1.0)
BRASS_DARK = (0.48, 0.37, 0.17, 1.0)
IRON = (0.32, 0.32, 0.34, 1.0)
STEEL = (0.62, 0.64, 0.68, 1.0)
PARCH = (0.91, 0.886, 0.816, 1.0)
SLATE = (0.145, 0.165, 0.23, 0.92)
INK = (0.09, 0.1, 0.13, 1.0)
GLASS = (0.62, 0.78, 0.86, 0.55)
WHITE = (1.0, 1.0, 1.0, 1.0)
GREEN = (0.45, 0.78, 0.45, 1.0)
RED = (0.86, 0.38, 0.33, 1.0)


def clamp01(v):
    return 0.0 if v < 0 else 1.0 if v > 1 else v


# ---- shapes: functions (x, y) -> signed distance in pixels, negative inside; coordinates in 0..1 of the size ----

def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def ring(cx, cy, r, w):
    return lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - w / 2


def box(cx, cy, hw, hh, rad=0.0):
    def f(x, y):
        qx, qy = abs(x - cx) - hw + rad, abs(y - cy) - hh + rad
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - rad
    return f


def segment(ax, ay, bx, by, w):
    def f(x, y):
        vx, vy = bx - ax, by - ay
        t = clamp01(((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy))
        return math.hypot(x - (ax + vx * t), y - (ay + vy * t)) - w / 2
    return f


def polyline(points, w):
    segs = [segment(a[0], a[1], b[0], b[1], w) for a, b in zip(points, points[1:])]
    return lambda x, y: min(s(x, y) for s in segs)


def polygon(points):
    def f(x, y):
        d = min(math.hypot(x - px, y - py) for px, py in points)
        best = 1e9
        inside = False
        n = len(points)
        for i in range(n):
            ax, ay = points[i]
            bx, by = points[(i + 1) % n]
            vx, vy = bx - ax, by - ay
            t = clamp01(((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy))
            best = min(best, math.hypot(x - (ax + vx * t), y - (ay + vy * t)))
            if (ay > y) != (by > y) and x < (bx - ax) * (y - ay) / (by - ay) + ax:
                inside = not inside
        return -best if inside else best
    return f


def union(*fs):
    return lambda x, y: min(f(x, y) for f in fs)


def subtract(a, b):
    return lambda x, y: max(a(x, y), -b(x, y))


def intersect(a, b):
    return lambda x, y: max(a(x, y), b(x, y))


def gear(cx, cy, r, teeth, depth):
    def f(x, y):
        ang = math.atan2(y - cy, x - cx)
        wave = 0.5 + 0.5 * math.cos(ang * teeth)
        rr = r - depth + depth * (1.0 if wave > 0.45 else 0.0)
        return math.hypot(x - cx, y - cy) - rr
    return f


class Picture:
    """Layers of (shape, colour) composited source-over, with 4x4 supersampling at the edges."""

    def __init__(self, size):
        self.size = size
        self.layers = []

    def add(self, shape, colour):
        self.layers.append((shape, colour))
        return self

    def pixels(self):
        n = self.size
        rows = []
        sub = [(i + 0.5) / 4 for i in range(4)]
        for py in range(n):
            row = []
            for px in range(n):
                acc = [0.0, 0.0, 0.0, 0.0]
                for sy in sub:
                    for sx in sub:
                        x, y = (px + sx) / n, (py + sy) / n
                        c = (0.0, 0.0, 0.0, 0.0)
                        for shape, col in self.layers:
                            if shape(x, y) <= 0:
                                c = blend(c, col)
                        for i in range(4):
                            acc[i] += c[i] * c[3] if i < 3 else c[3]
                a = acc[3] / 16
                rgb = [acc[i] / acc[3] if acc[3] > 0 else 0 for i in range(3)]
                row.append(tuple(int(round(clamp01(v) * 255)) for v in rgb + [a]))
            rows.append(row)
        return rows


def blend(under, over):
    a = over[3] + under[3] * (1 - over[3])
    if a <= 0:
        return (0.0, 0.0, 0.0, 0.0)
    return tuple((over[i] * over[3] + under[i] * under[3] * (1 - over[3])) / a for i in range(3)) + (a,)


def badge(p):
    """The round slate badge with a brass edge behind every world icon."""
    p.add(circle(0.5, 0.5, 0.47), BRASS_DARK).add(circle(0.5, 0.5, 0.43), SLATE)
    return p


# ---- world icons (badges over objects) ----

def icon_item(n):
    eye = intersect(circle(0.5, 0.78, 0.42), circle(0.5, 0.22, 0.42))
    return badge(Picture(n)).add(eye, PARCH).add(circle(0.5, 0.5, 0.13), BRASS).add(circle(0.5, 0.5, 0.06), INK)


def icon_interact(n):
    door = subtract(box(0.5, 0.52, 0.17, 0.26, 0.02), box(0.5, 0.52, 0.12, 0.21))
    return badge(Picture(n)).add(door, PARCH).add(box(0.5, 0.52, 0.12, 0.21), BRASS_DARK).add(circle(0.58, 0.53, 0.03), GOLD)


def icon_puzzle(n):
    g = subtract(gear(0.5, 0.5, 0.27, 8, 0.07), circle(0.5, 0.5, 0.08))
    return badge(Picture(n)).add(g, GOLD)


def icon_focus(n):
    lens = ring(0.45, 0.45, 0.15, 0.06)
    handle = segment(0.56, 0.56, 0.7, 0.7, 0.08)
    return badge(Picture(n)).add(circle(0.45, 0.45, 0.13), GLASS).add(lens, PARCH).add(handle, GOLD)


def reticule(n):
    return Picture(n).add(ring(0.5, 0.5, 0.36, 0.12), (1, 1, 1, 0.9)).add(circle(0.5, 0.5, 0.1), (1, 1, 1, 1))


# ---- prompt glyphs ----

def glyph_mouse(n, button):
    body = box(0.5, 0.52, 0.22, 0.32, 0.2)
    p = Picture(n).add(body, PARCH).add(box(0.5, 0.52, 0.18, 0.28, 0.17), INK)
    # y grows downwards in the picture: the buttons are at the top
    left = intersect(box(0.5, 0.52, 0.18, 0.28, 0.17), box(0.4, 0.33, 0.09, 0.1))
    right = intersect(box(0.5, 0.52, 0.18, 0.28, 0.17), box(0.6, 0.33, 0.09, 0.1))
    p.add(left, GOLD if button == "left" else (0.3, 0.32, 0.4, 1)).add(right, GOLD if button == "right" else (0.3, 0.32, 0.4, 1))
    p.add(segment(0.5, 0.22, 0.5, 0.43, 0.03), PARCH)
    return p


def glyph_pad(n, which):
    """The four face buttons; the one pressed is lit (bottom = validate, right = back)."""
    p = Picture(n).add(circle(0.5, 0.5, 0.46), SLATE)
    spots = {"top": (0.5, 0.26), "left": (0.26, 0.5), "right": (0.74, 0.5), "bottom": (0.5, 0.74)}
    for name, (x, y) in spots.items():
        lit = name == which
        p.add(circle(x, y, 0.13), (GREEN if which == "bottom" else RED) if lit else (0.35, 0.37, 0.45, 1))
    return p


def glyph_stick(n):
    """A thumbstick seen from above, with arrows left and right: turn with the stick."""
    return (Picture(n).add(circle(0.5, 0.5, 0.3), SLATE).add(ring(0.5, 0.5, 0.3, 0.04), (0.35, 0.37, 0.45, 1))
            .add(circle(0.5, 0.5, 0.15), PARCH)
            .add(polygon([(0.04, 0.5), (0.16, 0.4), (0.16, 0.6)]), GOLD)
            .add(polygon([(0.96, 0.5), (0.84, 0.4), (0.84, 0.6)]), GOLD))


def glyph_tap(n, taps):
    p = Picture(n).add(circle(0.5, 0.5, 0.12), PARCH)
    for k in range(taps):
        p.add(ring(0.5, 0.5, 0.24 + 0.14 * k, 0.05), GOLD)
    return p


def glyph_slide(n):
    return (Picture(n).add(circle(0.3, 0.5, 0.11), PARCH)
            .add(segment(0.42, 0.5, 0.78, 0.5, 0.06), GOLD)
            .add(polygon([(0.86, 0.5), (0.72, 0.38), (0.72, 0.62)]), GOLD))


def glyph_turn(n):
    arc = intersect(ring(0.5, 0.5, 0.3, 0.07), lambda x, y: -(y - 0.48))
    return (Picture(n).add(arc, GOLD).add(polygon([(0.88, 0.5), (0.72, 0.4), (0.72, 0.62)]), GOLD)
            .add(box(0.5, 0.62, 0.14, 0.12, 0.03), PARCH))


# ---- notice icons ----

def notice_inventory(n):
    bag = box(0.5, 0.6, 0.3, 0.24, 0.08)
    handle = intersect(ring(0.5, 0.36, 0.14, 0.06), lambda x, y: y - 0.38)
    return Picture(n).add(handle, BRASS).add(bag, BRASS).add(box(0.5, 0.52, 0.3, 0.03), BRASS_DARK).add(box(0.5, 0.55, 0.05, 0.06, 0.01), GOLD)


def notice_diary(n):
    return (Picture(n).add(box(0.5, 0.5, 0.32, 0.36, 0.04), (0.42, 0.16, 0.13, 1))
            .add(box(0.53, 0.5, 0.25, 0.32, 0.02), PARCH)
            .add(box(0.22, 0.5, 0.04, 0.36), BRASS_DARK)
            .add(segment(0.38, 0.36, 0.68, 0.36, 0.03), INK).add(segment(0.38, 0.48, 0.68, 0.48, 0.03), INK)
            .add(segment(0.38, 0.6, 0.6, 0.6, 0.03), INK))


def notice_feedback(n):
    return (Picture(n).add(circle(0.5, 0.5, 0.42), GOLD).add(box(0.5, 0.42, 0.055, 0.2, 0.04), INK)
            .add(circle(0.5, 0.75, 0.06), INK))


def arrow(n, right):
    pts = [(0.68, 0.5), (0.36, 0.22), (0.36, 0.78)] if right else [(0.32, 0.5), (0.64, 0.22), (0.64, 0.78)]
    return Picture(n).add(polygon(pts), PARCH)


# ---- inventory pictures of the demo's items ----

def item_key(n):
    bow = subtract(circle(0.27, 0.5, 0.17), circle(0.27, 0.5, 0.08))
    shaft = box(0.6, 0.5, 0.26, 0.04)
    bit = union(box(0.74, 0.6, 0.035, 0.08), box(0.82, 0.62, 0.035, 0.1))
    collar = box(0.45, 0.5, 0.025, 0.07)
    shade = lambda x, y: max(bow(x, y), y - 0.46)
    return Picture(n).add(union(bow, shaft, bit, collar), BRASS).add(shade, GOLD).add(box(0.6, 0.48, 0.26, 0.012), GOLD)


def item_crank(n):
    return (Picture(n).add(segment(0.22, 0.3, 0.22, 0.72, 0.09), IRON)
            .add(segment(0.22, 0.3, 0.7, 0.3, 0.08), STEEL)
            .add(box(0.76, 0.46, 0.06, 0.17, 0.05), (0.42, 0.26, 0.14, 1))
            .add(box(0.22, 0.76, 0.07, 0.05, 0.02), BRASS).add(circle(0.22, 0.3, 0.06), BRASS))


def item_loupe(n):
    """The clockmaker's magnifying glass: a brass-rimmed lens on a wooden handle."""
    return (Picture(n).add(segment(0.58, 0.58, 0.84, 0.84, 0.11), (0.42, 0.26, 0.14, 1))
            .add(box(0.6, 0.6, 0.05, 0.05, 0.01), BRASS_DARK)
            .add(circle(0.4, 0.4, 0.27), BRASS).add(circle(0.4, 0.4, 0.21), GLASS)
            .add(segment(0.3, 0.3, 0.38, 0.24, 0.04), (1, 1, 1, 0.75)))


SPRITES = {
    # file name: (drawing, size)
    "icons/icon_item.png": (icon_item, 64),
    "icons/icon_interact.png": (icon_interact, 64),
    "icons/icon_puzzle.png": (icon_puzzle, 64),
    "icons/icon_focus.png": (icon_focus, 64),
    "icons/reticule.png": (reticule, 24),
    "icons/glyph_mouse_left.png": (lambda n: glyph_mouse(n, "left"), 48),
    "icons/glyph_mouse_right.png": (lambda n: glyph_mouse(n, "right"), 48),
    "icons/glyph_pad_validate.png": (lambda n: glyph_pad(n, "bottom"), 48),
    "icons/glyph_pad_back.png": (lambda n: glyph_pad(n, "right"), 48),
    "icons/glyph_pad_stick.png": (glyph_stick, 48),
    "icons/glyph_touch_tap.png": (lambda n: glyph_tap(n, 1), 48),
    "icons/glyph_touch_double_tap.png": (lambda n: glyph_tap(n, 2), 48),
    "icons/glyph_touch_slide.png": (glyph_slide, 48),
    "icons/glyph_turn.png": (glyph_turn, 48),
    "icons/notice_inventory.png": (notice_inventory, 48),
    "icons/notice_diary.png": (notice_diary, 48),
    "icons/notice_feedback.png": (notice_feedback, 48),
    "icons/arrow_left.png": (lambda n: arrow(n, False), 32),
    "icons/arrow_right.png": (lambda n: arrow(n, True), 32),
    "items/brass_key.png": (item_key, 128),
    "items/clock_crank.png": (item_crank, 128),
    "items/loupe.png": (item_loupe, 128),
}
