#!/usr/bin/env python3
"""Draws the UI theme's sprites (panels, buttons, slots, toggles, slider parts, the selection frame, and from
icons.py the object icons, prompt glyphs, notice icons and item pictures) and
writes them as PNG files under content/ui/, with a side file "<name>.png.json" giving the 9-slice borders of
the sprites that stretch. Standard library only (zlib for the PNG data).

Run from the repository root:  python3 tools/ui_sprites/make_ui_sprites.py [output-folder]
"""
import json
import math
import os
import struct
import sys
import zlib


def write_png(path, width, height, pixels):
    """pixels: list of rows, each a list of (r, g, b, a) bytes."""
    raw = bytearray()
    for row in pixels:
        raw.append(0)  # no filter
        for r, g, b, a in row:
            raw += bytes((r, g, b, a))

    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9))
    png += chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def rounded_box_distance(x, y, w, h, radius):
    """Signed distance from pixel centre (x, y) to a rounded rectangle filling w x h (negative inside)."""
    cx, cy = x + 0.5 - w / 2.0, y + 0.5 - h / 2.0
    qx = abs(cx) - (w / 2.0 - radius)
    qy = abs(cy) - (h / 2.0 - radius)
    outside = math.hypot(max(qx, 0.0), max(qy, 0.0))
    inside = min(max(qx, qy), 0.0)
    return outside + inside - radius


def clamp01(v):
    return 0.0 if v < 0 else 1.0 if v > 1 else v


def blend(under, over):
    """Source-over blend of two (r, g, b, a) tuples with float channels 0..1."""
    a = over[3] + under[3] * (1 - over[3])
    if a <= 0:
        return (0.0, 0.0, 0.0, 0.0)
    return tuple((over[i] * over[3] + under[i] * under[3] * (1 - over[3])) / a for i in range(3)) + (a,)


def to_bytes(c):
    return tuple(int(round(clamp01(v) * 255)) for v in c)


def framed_box(w, h, radius, fill_top, fill_bottom, edge, edge_width, inner_glow=None):
    """A rounded box with a vertical fill gradient and an edge line; colours are (r, g, b, a) floats."""
    rows = []
    for py in range(h):
        row = []
        t = py / max(1, h - 1)  # 0 at the top row
        fill = tuple(fill_top[i] + (fill_bottom[i] - fill_top[i]) * t for i in range(4))
        for px in range(w):
            d = rounded_box_distance(px, py, w, h, radius)
            cover = clamp01(0.5 - d)
            c = (0.0, 0.0, 0.0, 0.0)
            if fill[3] > 0:
                c = blend(c, fill[:3] + (fill[3] * cover,))
            if inner_glow is not None:
                g = clamp01(1.0 - (-d - edge_width) / 4.0) * cover
                c = blend(c, inner_glow[:3] + (inner_glow[3] * g,))
            edge_cover = clamp01(0.5 - abs(d + edge_width / 2.0) + edge_width / 2.0) * cover
            c = blend(c, edge[:3] + (edge[3] * edge_cover,))
            row.append(to_bytes(c))
        rows.append(row)
    return rows


def disc(size, fill, edge, edge_width):
    rows = []
    r = size / 2.0
    for py in range(size):
        row = []
        for px in range(size):
            d = math.hypot(px + 0.5 - r, py + 0.5 - r) - (r - 0.5)
            cover = clamp01(0.5 - d)
            c = blend((0.0, 0.0, 0.0, 0.0), fill[:3] + (fill[3] * cover,))
            e = clamp01(0.5 - abs(d + edge_width / 2.0) + edge_width / 2.0) * cover
            c = blend(c, edge[:3] + (edge[3] * e,))
            row.append(to_bytes(c))
        rows.append(row)
    return rows


def check_mark(size, colour):
    """A tick drawn as two thick segments."""
    pts = [(0.22, 0.52), (0.42, 0.72), (0.78, 0.28)]
    thick = size * 0.11
    rows = []
    for py in range(size):
        row = []
        for px in range(size):
            x, y = px + 0.5, py + 0.5
            best = 1e9
            for (ax, ay), (bx, by) in zip(pts, pts[1:]):
                ax, ay, bx, by = ax * size, ay * size, bx * size, by * size
                vx, vy = bx - ax, by - ay
                t = clamp01(((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy))
                best = min(best, math.hypot(x - (ax + vx * t), y - (ay + vy * t)))
            cover = clamp01(thick - best + 0.5)
            row.append(to_bytes(colour[:3] + (colour[3] * cover,)))
        rows.append(row)
    return rows


def hexcol(s, alpha=1.0):
    s = s.lstrip("#")
    return (int(s[0:2], 16) / 255.0, int(s[2:4], 16) / 255.0, int(s[4:6], 16) / 255.0, alpha)


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join("content", "ui")
    os.makedirs(out, exist_ok=True)
    gold = hexcol("F2C14E")
    slate_top, slate_bottom = hexcol("3A4157"), hexcol("262B3B")
    clear = (0.0, 0.0, 0.0, 0.0)

    sprites = {
        # name: (pixels, width, height, border or None)
        "panel.png": (framed_box(48, 48, 10, hexcol("FFFFFF"), hexcol("E6E6E6"), hexcol("FFFFFF", 0.35), 2), 48, 48, 14),
        "button.png": (framed_box(48, 48, 9, slate_top, slate_bottom, hexcol("8C7A4E"), 2), 48, 48, 12),
        "button_highlighted.png": (framed_box(48, 48, 9, hexcol("4B5470"), hexcol("343B52"), gold, 2, hexcol("F2C14E", 0.25)), 48, 48, 12),
        "button_pressed.png": (framed_box(48, 48, 9, hexcol("1C202C"), hexcol("2A3042"), gold, 2), 48, 48, 12),
        "button_disabled.png": (framed_box(48, 48, 9, hexcol("3A3C42"), hexcol("2E3035"), hexcol("5A5B60"), 2), 48, 48, 12),
        "slot.png": (framed_box(96, 96, 12, hexcol("1A1E2A", 0.85), hexcol("141722", 0.85), hexcol("6E6450"), 3), 96, 96, 16),
        "highlight.png": (framed_box(48, 48, 11, clear, clear, hexcol("FFFFFF"), 3), 48, 48, 14),
        "toggle_box.png": (framed_box(32, 32, 6, hexcol("1A1E2A"), hexcol("222738"), hexcol("8C7A4E"), 2), 32, 32, None),
        "toggle_check.png": (check_mark(32, gold), 32, 32, None),
        "slider_track.png": (framed_box(32, 12, 6, hexcol("141722"), hexcol("1E2230"), hexcol("5A5240"), 1), 32, 12, 5),
        "slider_fill.png": (framed_box(32, 12, 6, hexcol("F5D27A"), hexcol("D9A93A"), clear, 1), 32, 12, 5),
        "slider_handle.png": (disc(28, hexcol("E8E2D0"), hexcol("8C7A4E"), 2), 28, 28, None),
    }
    for name, (pixels, w, h, border) in sprites.items():
        write_png(os.path.join(out, name), w, h, pixels)
        side = os.path.join(out, name + ".json")
        if border is not None:
            with open(side, "w") as f:
                json.dump({"border": [border, border, border, border]}, f)
                f.write("\n")
        elif os.path.exists(side):
            os.remove(side)
    # Icons, prompt glyphs, notice icons and item pictures (no 9-slice borders).
    sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
    import icons
    for name, (draw, size) in icons.SPRITES.items():
        path = os.path.join(out, name)
        os.makedirs(os.path.dirname(path), exist_ok=True)
        write_png(path, size, size, draw(size).pixels())
    print(f"wrote {len(sprites) + len(icons.SPRITES)} sprites to {out}")


if __name__ == "__main__":
    main()
