#!/usr/bin/env python3
"""Builds the demo's scenery templates out of generated shapes and writes them as content JSON:

  content/templates/MenuBackdrop.json     camera, lights and a desk still-life behind the main menu
  content/templates/Level1_Room.json      the first playable room with its colliders and movable parts
  content/templates/Study_Trapdoor.json   the shaft under the study's trapdoor and the level-change trigger
  content/templates/Study_Window.json     the study's window and its play-once voice trigger
  content/templates/Library_Steps.json    library steps whose sloping tread the player cannot climb
  content/templates/Level2_Cellar.json    the cellar under the study (scene 3) with its spawn point

Every position is in metres (x right, y up, z forward). Geometry that never moves is marked isStatic so the
window host batches it; drawers and the door are not. The things the player can take lie in
StudyItems.json (make_study_items.py). Standard library only.

Run from the repository root:  python3 tools/scenery/make_scenery.py [output-folder]
"""
import json
import os
import sys

# ---- palette (muted: dark wood, brass, parchment) ----
WOOD_DARK = "#2E1C10FF"
WOOD = "#4A2F1BFF"
WOOD_MID = "#6B4528FF"
WOOD_RED = "#5A2A1AFF"
FLOOR = "#3A2818FF"
BRASS = "#B48C42FF"
BRASS_DARK = "#7A5E2CFF"
IRON = "#2A2A2CFF"
PARCHMENT = "#D8C59BFF"
PARCHMENT_DARK = "#B8A274FF"
WALLPAPER = "#3A4A42FF"
PLASTER = "#8C8270FF"
CEILING = "#9A907CFF"
RUG_RED = "#4E2220FF"
RUG_BORDER = "#7A5C34FF"
BOOK_RED = "#6B2420FF"
BOOK_GREEN = "#23452FFF"
BOOK_BLUE = "#243050FF"
BOOK_OCHRE = "#8A6428FF"
INK = "#141418FF"


def r3(v):
    return [round(float(x), 4) for x in v]


def material(color, emission=None):
    m = {"color": color}
    if emission:
        m["emission"] = emission
    return m


def node(name, pos=(0, 0, 0), euler=None, children=None, components=None, tag=None, layer=None):
    """A plain object: a name, a place and its parts."""
    o = {"name": name}
    if tag:
        o["tag"] = tag
    if layer:
        o["layer"] = layer
    t = {"position": r3(pos)}
    if euler and any(euler):
        t["euler"] = r3(euler)
    o["transform"] = t
    if components:
        o["components"] = components
    if children:
        o["children"] = children
    return o


def mesh(shape, size, color, emission=None, static=True):
    fields = {"shape": shape, "size": r3(size), "material": material(color, emission)}
    if static:
        fields["isStatic"] = True
    return {"type": "MeshRenderer", "fields": fields}


def collider(size, center=None):
    fields = {"size": r3(size)}
    if center and any(center):
        fields["center"] = r3(center)
    return {"type": "BoxCollider", "fields": fields}


def part(name, pos, size, color, shape="box", euler=None, emission=None, static=True, solid=False,
         children=None, tag=None, layer=None):
    """A visible shape; `solid` adds a box collider of the same size."""
    comps = [mesh(shape, size, color, emission, static)]
    if solid:
        comps.append(collider(size))
    return node(name, pos, euler, children, comps, tag, layer)


def light(name, pos, kind, color, intensity, rng=None, euler=None):
    fields = {"type": kind, "color": color, "intensity": intensity}
    if rng is not None:
        fields["range"] = rng
    return node(name, pos, euler, components=[{"type": "Light", "fields": fields}])


def camera(name, pos, euler, fov, background, tag=None, depth=None, far=60):
    fields = {"clearFlags": "SolidColor", "backgroundColor": background, "fieldOfView": fov,
              "nearClipPlane": 0.05, "farClipPlane": far}
    if depth is not None:
        fields["depth"] = depth
    return node(name, pos, euler, components=[{"type": "Camera", "fields": fields}], tag=tag)


def count(o):
    return 1 + sum(count(c) for c in o.get("children", []))


# ---- shared furniture pieces ----

def book_lying(name, pos, size, cover, yaw=0.0):
    """A closed book lying flat, spine at -x: the cover, and the page block showing on the three open edges."""
    w, h, d = size  # length along x, thickness, depth along z
    return node(name, pos, (0, yaw, 0), components=[mesh("box", size, cover)], children=[
        part("Pages", (0.0045, 0, 0), (w - 0.007, h * 0.72, d + 0.003), PARCHMENT_DARK),
    ])


def book_upright(name, pos, size, cover, band=BRASS_DARK, lean=0.0):
    """A book standing on its bottom edge, spine towards -z (the viewer), with a gilt band across the spine."""
    t, h, d = size  # thickness along x, height, depth along z
    return node(name, (pos[0], pos[1] + h / 2, pos[2]), (0, 0, lean), components=[mesh("box", size, cover)], children=[
        part("Band", (0, h * 0.3, -d / 2 - 0.001), (t * 0.9, 0.012, 0.002), band),
    ])


def key_shape(static, k=1.0):
    """The parts of an old bit key lying flat, about 9 cm long (times k), ring at -x."""
    def p(name, pos, size, color, shape="box"):
        return part(name, [v * k for v in pos], [v * k for v in size], color, shape=shape, static=static)
    return [
        p("Ring", (-0.035, 0, 0), (0.03, 0.005, 0.03), BRASS, "cylinder"),
        p("Ring_Hole", (-0.035, 0.0005, 0), (0.014, 0.0052, 0.014), "#1A120AFF", "cylinder"),
        p("Collar", (-0.016, 0, 0), (0.008, 0.007, 0.009), BRASS),
        p("Shaft", (0.012, 0, 0), (0.05, 0.004, 0.005), BRASS),
        p("Bit", (0.03, 0, 0.008), (0.012, 0.004, 0.012), BRASS),
    ]


# ---- the main menu's still life ----

def menu_backdrop():
    wall_z = 1.0            # the back wall's face
    top_y = 0.78            # desk top surface
    dx, dz = 0.6, 0.58      # desk centre
    dw, dd = 1.5, 0.7

    room = node("Room", children=[
        part("Floor", (0, -0.05, -1.0), (7, 0.1, 4.2), FLOOR),
        part("Wall_Back", (0, 1.6, wall_z + 0.1), (7, 3.2, 0.2), WALLPAPER),
        part("Wainscot", (0, 0.45, wall_z - 0.01), (7, 0.9, 0.02), WOOD_DARK),
        part("Chair_Rail", (0, 0.91, wall_z - 0.025), (7, 0.04, 0.05), WOOD),
        part("Skirting", (0, 0.06, wall_z - 0.03), (7, 0.12, 0.04), WOOD),
        part("Picture_Rail", (0, 2.45, wall_z - 0.015), (7, 0.03, 0.03), WOOD),
        part("Wall_Left", (-2.6, 1.6, -0.8), (0.2, 3.2, 3.8), WALLPAPER),
    ] + [
        part(f"Wainscot_Panel_{i:02d}", (-3.0 + 0.45 + i * 0.9, 0.5, wall_z - 0.02), (0.72, 0.56, 0.012), "#37231AFF")
        for i in range(7)
    ] + [
        part("Rug", (0.55, 0.004, -0.2), (2.2, 0.008, 1.4), RUG_RED),
        part("Rug_Border_Front", (0.55, 0.009, -0.86), (2.1, 0.002, 0.05), RUG_BORDER),
        part("Rug_Border_Back", (0.55, 0.009, 0.46), (2.1, 0.002, 0.05), RUG_BORDER),
    ])

    leg_h = top_y - 0.05
    legs = []
    for i, (sx, sz) in enumerate(((-1, -1), (1, -1), (-1, 1), (1, 1)), start=1):
        legs.append(part(f"Leg_{i:02d}", (sx * (dw / 2 - 0.06), leg_h / 2, sz * (dd / 2 - 0.06)),
                         (0.06, leg_h, 0.06), WOOD_DARK))
    desk = node("Desk", (dx, 0, dz), children=[
        part("Top", (0, top_y - 0.025, 0), (dw, 0.05, dd), WOOD),
        part("Top_Edge", (0, top_y - 0.055, -dd / 2 + 0.012), (dw - 0.02, 0.012, 0.024), WOOD_DARK),
        part("Apron", (0, top_y - 0.11, 0), (dw - 0.1, 0.12, dd - 0.1), WOOD_DARK),
        part("Drawer_Front", (0, top_y - 0.11, -dd / 2 + 0.04), (0.5, 0.09, 0.02), WOOD_MID),
        part("Drawer_Knob", (0, top_y - 0.11, -dd / 2 + 0.022), (0.03, 0.03, 0.03), BRASS, shape="sphere"),
        part("Blotter", (-0.05, top_y + 0.003, -0.07), (0.6, 0.006, 0.38), "#2B3A2EFF"),
    ] + legs)

    # A brass desk lamp with a glowing shade, back right of the desk.
    lx, lz = dx + 0.5, dz + 0.12
    shade_y = top_y + 0.44
    lamp = node("Lamp", (lx, top_y, lz), children=[
        part("Base", (0, 0.015, 0), (0.17, 0.03, 0.17), BRASS_DARK, shape="cylinder"),
        part("Base_Collar", (0, 0.04, 0), (0.05, 0.025, 0.05), BRASS, shape="cylinder"),
        part("Stem", (0, 0.21, 0), (0.018, 0.34, 0.018), BRASS, shape="cylinder"),
        part("Shade", (0, shade_y - top_y, 0), (0.3, 0.2, 0.3), "#E0B070FF", shape="cylinder",
             emission="#A86A2AFF"),
        part("Shade_Rim_Top", (0, shade_y - top_y + 0.1, 0), (0.31, 0.012, 0.31), BRASS_DARK, shape="cylinder"),
        part("Shade_Rim_Bottom", (0, shade_y - top_y - 0.1, 0), (0.31, 0.012, 0.31), BRASS_DARK, shape="cylinder"),
        part("Finial", (0, shade_y - top_y + 0.125, 0), (0.025, 0.03, 0.025), BRASS, shape="sphere"),
    ])

    # The locked box, centre of the desk, with its brass bands, lock plate and padlock.
    bx, bz = dx + 0.02, dz + 0.1
    bw, bh, bd = 0.36, 0.16, 0.24
    lid_h = 0.06
    front = -bd / 2
    box = node("Locked_Box", (bx, top_y, bz), (0, -8, 0), children=[
        part("Body", (0, bh / 2, 0), (bw, bh, bd), WOOD_RED),
        part("Lid", (0, bh + lid_h / 2, 0), (bw + 0.012, lid_h, bd + 0.012), WOOD_RED),
        part("Lid_Top", (0, bh + lid_h + 0.004, 0), (bw - 0.04, 0.008, bd - 0.04), "#4A2214FF"),
        part("Band_Left", (-bw / 2 + 0.05, bh + lid_h / 2 + 0.002, 0), (0.024, lid_h + 0.008, bd + 0.018), BRASS_DARK),
        part("Band_Right", (bw / 2 - 0.05, bh + lid_h / 2 + 0.002, 0), (0.024, lid_h + 0.008, bd + 0.018), BRASS_DARK),
        part("Corner_FL", (-bw / 2, bh / 2, front), (0.016, bh, 0.016), BRASS_DARK),
        part("Corner_FR", (bw / 2, bh / 2, front), (0.016, bh, 0.016), BRASS_DARK),
        part("Hasp", (0, bh + 0.012, front - 0.0095), (0.04, 0.075, 0.006), BRASS),
        part("Staple", (0, bh - 0.012, front - 0.016), (0.014, 0.014, 0.008), BRASS_DARK),
        part("Padlock_Body", (0, bh - 0.062, front - 0.024), (0.066, 0.056, 0.026), BRASS),
        part("Padlock_Keyhole", (0, bh - 0.068, front - 0.0375), (0.008, 0.02, 0.002), "#120C06FF"),
        part("Padlock_Shackle_L", (-0.021, bh - 0.018, front - 0.024), (0.009, 0.036, 0.009), IRON),
        part("Padlock_Shackle_R", (0.021, bh - 0.018, front - 0.024), (0.009, 0.036, 0.009), IRON),
        part("Padlock_Shackle_Top", (0, bh + 0.0, front - 0.024), (0.051, 0.009, 0.009), IRON),
    ])

    books = node("Books", (dx - 0.5, top_y, dz + 0.05), children=[
        book_lying("Book_Bottom", (0, 0.025, 0), (0.3, 0.05, 0.22), BOOK_GREEN, yaw=4),
        book_lying("Book_Middle", (0.01, 0.05 + 0.02, -0.005), (0.26, 0.04, 0.19), BOOK_RED, yaw=-9),
        book_lying("Book_Top", (0.0, 0.09 + 0.015, 0.0), (0.22, 0.03, 0.16), BOOK_BLUE, yaw=14),
    ])

    # Upright books against the wall at the left end of the desk, held by a brass bookend.
    shelf = node("Upright_Books", (dx - 0.68, top_y, dz + 0.24), children=[
        book_upright("Book_01", (0.0, 0, 0), (0.035, 0.24, 0.17), BOOK_OCHRE),
        book_upright("Book_02", (0.04, 0, 0), (0.04, 0.27, 0.18), BOOK_RED),
        book_upright("Book_03", (0.08, 0, 0), (0.03, 0.22, 0.16), BOOK_GREEN),
        book_upright("Book_04", (0.118, 0.0, 0), (0.036, 0.25, 0.17), BOOK_BLUE, lean=-10),
        part("Bookend", (-0.03, 0.08, 0), (0.012, 0.16, 0.12), BRASS_DARK),
    ])

    key = node("Key", (dx + 0.12, top_y + 0.006 + 0.0035 * 1.6, dz - 0.18), (0, 28, 0), children=key_shape(True, 1.6))

    letter = node("Letter", (dx - 0.18, top_y + 0.0075, dz - 0.12), (0, -12, 0), children=[
        part("Sheet", (0, 0, 0), (0.2, 0.003, 0.27), PARCHMENT),
        part("Line_01", (-0.01, 0.0018, 0.09), (0.14, 0.0005, 0.006), "#5A4A34FF"),
        part("Line_02", (0.0, 0.0018, 0.06), (0.15, 0.0005, 0.006), "#5A4A34FF"),
        part("Line_03", (-0.02, 0.0018, 0.03), (0.12, 0.0005, 0.006), "#5A4A34FF"),
        part("Line_04", (-0.005, 0.0018, 0.0), (0.15, 0.0005, 0.006), "#5A4A34FF"),
        part("Seal", (0.05, 0.003, -0.09), (0.035, 0.004, 0.035), "#7A1E1AFF", shape="cylinder"),
    ])

    ink = node("Inkwell", (dx + 0.3, top_y, dz - 0.12), children=[
        part("Glass", (0, 0.03, 0), (0.06, 0.06, 0.06), INK, shape="cylinder"),
        part("Cap", (0, 0.065, 0), (0.03, 0.012, 0.03), BRASS, shape="cylinder"),
        part("Quill", (0.02, 0.13, 0.02), (0.006, 0.2, 0.006), PARCHMENT, shape="cylinder", euler=(18, 0, -22)),
        part("Quill_Vane", (0.05, 0.19, 0.04), (0.004, 0.12, 0.03), "#E8DCC0FF", euler=(18, 0, -22)),
    ])

    # A framed landscape over the desk.
    px, py = dx - 0.05, 1.72
    fw, fh, bar = 0.72, 0.52, 0.06
    cz = wall_z - 0.012
    picture = node("Picture", (px, py, 0), children=[
        part("Canvas_Sky", (0, 0.07, cz), (fw - 2 * bar, fh - 2 * bar - 0.14, 0.02), "#6E7F86FF"),
        part("Canvas_Hills", (0, -0.13, cz), (fw - 2 * bar, 0.14, 0.02), "#4A5A3AFF"),
        part("Hill_Far", (0.12, -0.045, cz - 0.011), (0.3, 0.05, 0.002), "#5C6A4CFF"),
        part("Tower", (-0.12, -0.02, cz - 0.012), (0.05, 0.16, 0.002), "#8C8066FF"),
        part("Tower_Roof", (-0.12, 0.07, cz - 0.013), (0.07, 0.025, 0.002), "#5E3A2AFF"),
        part("Moon", (0.16, 0.12, cz - 0.011), (0.05, 0.002, 0.05), "#D8D0A8FF", shape="cylinder", euler=(90, 0, 0)),
        part("Frame_Top", (0, fh / 2 - bar / 2, cz - 0.02), (fw, bar, 0.04), BRASS_DARK),
        part("Frame_Bottom", (0, -fh / 2 + bar / 2, cz - 0.02), (fw, bar, 0.04), BRASS_DARK),
        part("Frame_Left", (-fw / 2 + bar / 2, 0, cz - 0.02), (bar, fh - 2 * bar, 0.04), BRASS_DARK),
        part("Frame_Right", (fw / 2 - bar / 2, 0, cz - 0.02), (bar, fh - 2 * bar, 0.04), BRASS_DARK),
    ])

    # A tall bookcase on the right, half in view, to close the picture.
    cx = dx + 1.7
    case_children = [
        part("Side_L", (-0.45, 1.0, 0), (0.04, 2.0, 0.36), WOOD_DARK),
        part("Side_R", (0.45, 1.0, 0), (0.04, 2.0, 0.36), WOOD_DARK),
        part("Back", (0, 1.0, 0.17), (0.86, 2.0, 0.02), "#24160CFF"),
        part("Crown", (0, 2.02, -0.01), (0.98, 0.05, 0.4), WOOD),
    ]
    colours = (BOOK_RED, BOOK_GREEN, BOOK_OCHRE, BOOK_BLUE, "#4A3A2AFF")
    for s, y in enumerate((0.05, 0.55, 1.05, 1.55), start=1):
        case_children.append(part(f"Shelf_{s:02d}", (0, y, 0), (0.86, 0.03, 0.34), WOOD))
        if s == 1:
            continue
        # five books from the left, a gap, and the last one leaning on them
        x = -0.41
        for k in range(5):
            t = 0.05 + 0.015 * ((k + s) % 3)
            h = 0.25 + 0.03 * ((k * 2 + s) % 3)
            case_children.append(part(f"Books_{s:02d}_{k:02d}", (x + t / 2, y + 0.015 + h / 2, -0.02),
                                      (t, h, 0.24), colours[(k + s) % len(colours)]))
            x += t + 0.003
        h = 0.26
        case_children.append(part(f"Books_{s:02d}_Leaning", (x + 0.07, y + 0.015 + h / 2 - 0.012, -0.02),
                                  (0.05, h, 0.23), colours[s % len(colours)], euler=(0, 0, -18)))
    bookcase = node("Bookcase", (cx, 0, wall_z - 0.19), children=case_children)

    lights = node("Lights", children=[
        light("Moonlight", (0, 3, 0), "Directional", "#8FA4C8FF", 0.22, euler=(38, 35, 0)),
        light("Lamp_Light", (lx, shade_y - 0.06, lz - 0.02), "Point", "#FFBA66FF", 2.4, rng=3.2),
        light("Fill_Light", (-1.2, 1.9, -1.6), "Point", "#6F6A80FF", 0.35, rng=5.0),
    ])

    cam = camera("Main Camera", (-0.05, 1.42, -1.95), (11, 14, 0), 46, "#0C0A08FF", tag="MainCamera")

    root = node("MenuBackdrop", children=[cam, lights, room, desk, lamp, box, books, shelf, key, letter, ink,
                                          picture, bookcase])
    return root


# ---- the first room ----

W, D, H = 6.0, 5.0, 3.0          # inside: x -3..3, z -2.5..2.5, y 0..3
T = 0.2                           # wall thickness
DOOR_X, DOOR_W, DOOR_H = -1.2, 0.9, 2.1
TRAP_X, TRAP_Z, TRAP_W, TRAP_D = -2.55, -2.05, 0.9, 0.9   # the trapdoor's opening in the south-west corner (centre, size)
WINDOW_Z = -0.6                                            # the window in the east wall (centre along z)


def wall(name, pos, size, color, tag=None):
    return part(name, pos, size, color, solid=True, tag=tag)


def level1_room():
    hx, hz = W / 2, D / 2
    nz = hz + T / 2                      # centre of the north wall
    d0, d1 = DOOR_X - DOOR_W / 2, DOOR_X + DOOR_W / 2
    left_w = d0 - (-hx - T)
    right_w = (hx + T) - d1

    # The floor boards (tag "Wood" for the footsteps) stop short of the west wall by the trapdoor's width:
    # the strip beside it, with the trapdoor's opening, belongs to the Study_Trapdoor template.
    trap_east = TRAP_X + TRAP_W / 2
    shell = node("Shell", children=[
        wall("Floor", ((trap_east + hx + T) / 2, -T / 2, 0), (hx + T - trap_east, T, D + 2 * T), FLOOR, tag="Wood"),
        wall("Ceiling", (0, H + T / 2, 0), (W + 2 * T, T, D + 2 * T), CEILING),
        wall("Wall_South", (0, H / 2, -nz), (W + 2 * T, H, T), WALLPAPER),
        wall("Wall_West", (-hx - T / 2, H / 2, 0), (T, H, D), WALLPAPER),
        wall("Wall_East", (hx + T / 2, H / 2, 0), (T, H, D), WALLPAPER),
        wall("Wall_North_Left", (-hx - T + left_w / 2, H / 2, nz), (left_w, H, T), WALLPAPER),
        wall("Wall_North_Right", (d1 + right_w / 2, H / 2, nz), (right_w, H, T), WALLPAPER),
        wall("Wall_North_Top", (DOOR_X, (DOOR_H + H) / 2, nz), (DOOR_W, H - DOOR_H, T), WALLPAPER),
    ])

    # Wood panelling to chair height, skirting and a cornice on every wall (the door opening is left free).
    trim = []
    for name, y, h, depth, color in (("Wainscot", 0.45, 0.9, 0.02, WOOD_DARK), ("Rail", 0.91, 0.04, 0.05, WOOD),
                                     ("Skirting", 0.06, 0.12, 0.04, WOOD)):
        trim.append(part(f"{name}_South", (0, y, -hz + depth / 2), (W, h, depth), color))
        trim.append(part(f"{name}_West", (-hx + depth / 2, y, 0), (depth, h, D - 2 * depth), color))
        trim.append(part(f"{name}_East", (hx - depth / 2, y, 0), (depth, h, D - 2 * depth), color))
        lw = d0 - 0.08 + hx
        rw = hx - (d1 + 0.08)
        trim.append(part(f"{name}_North_Left", (-hx + lw / 2, y, hz - depth / 2), (lw, h, depth), color))
        trim.append(part(f"{name}_North_Right", (hx - rw / 2, y, hz - depth / 2), (rw, h, depth), color))
    trim.append(part("Rug", (0.2, 0.004, -0.1), (2.6, 0.008, 1.8), RUG_BORDER))
    trim.append(part("Rug_Field", (0.2, 0.0085, -0.1), (2.45, 0.001, 1.65), RUG_RED))
    decor = node("Trim", children=trim)

    # A small dark landing behind the door, so an open door shows a space and not the void.
    lz0 = hz + T
    landing = node("Landing", children=[
        wall("Landing_Floor", (DOOR_X, -T / 2, lz0 + 0.7), (1.6, T, 1.4), FLOOR, tag="Wood"),
        wall("Landing_Back", (DOOR_X, H / 2, lz0 + 1.4 + T / 2), (1.6, H, T), "#2A302CFF"),
        wall("Landing_Left", (DOOR_X - 0.8 - T / 2, H / 2, lz0 + 0.7), (T, H, 1.4), "#2A302CFF"),
        wall("Landing_Right", (DOOR_X + 0.8 + T / 2, H / 2, lz0 + 0.7), (T, H, 1.4), "#2A302CFF"),
        wall("Landing_Ceiling", (DOOR_X, H + T / 2, lz0 + 0.7), (1.6 + 2 * T, T, 1.4), "#2A302CFF"),
    ])

    # Door frame lining the opening (static) and the leaf "Door_01", whose origin is its hinge.
    jamb, frame_depth = 0.08, T + 0.06
    leaf_w, leaf_h, leaf_t = DOOR_W - 2 * jamb, DOOR_H - jamb, 0.05
    frame = node("DoorFrame_01", (DOOR_X, 0, nz), children=[
        part("Jamb_Left", (-DOOR_W / 2 + jamb / 2, DOOR_H / 2, 0), (jamb, DOOR_H, frame_depth), WOOD, solid=True),
        part("Jamb_Right", (DOOR_W / 2 - jamb / 2, DOOR_H / 2, 0), (jamb, DOOR_H, frame_depth), WOOD, solid=True),
        part("Head", (0, DOOR_H - jamb / 2, 0), (DOOR_W - 2 * jamb, jamb, frame_depth), WOOD, solid=True),
        part("Architrave_Left", (-DOOR_W / 2 - 0.03, (DOOR_H + 0.06) / 2, -T / 2 - 0.04), (0.08, DOOR_H + 0.06, 0.02), WOOD_DARK),
        part("Architrave_Right", (DOOR_W / 2 + 0.03, (DOOR_H + 0.06) / 2, -T / 2 - 0.04), (0.08, DOOR_H + 0.06, 0.02), WOOD_DARK),
        part("Architrave_Top", (0, DOOR_H + 0.03, -T / 2 - 0.04), (DOOR_W + 0.14, 0.08, 0.02), WOOD_DARK),
    ])
    hinge_x = DOOR_X - DOOR_W / 2 + jamb
    door = node("Door_01", (hinge_x, 0, nz), components=[
        collider((leaf_w, leaf_h, leaf_t), (leaf_w / 2, leaf_h / 2, 0)),
    ], children=[
        part("Leaf", (leaf_w / 2, leaf_h / 2, 0), (leaf_w, leaf_h, leaf_t), WOOD_MID, static=False),
        part("Panel_Upper", (leaf_w / 2, leaf_h * 0.7, -leaf_t / 2 - 0.006), (leaf_w - 0.2, leaf_h * 0.4, 0.012), WOOD, static=False),
        part("Panel_Lower", (leaf_w / 2, leaf_h * 0.24, -leaf_t / 2 - 0.006), (leaf_w - 0.2, leaf_h * 0.3, 0.012), WOOD, static=False),
        part("Handle_Plate", (leaf_w - 0.08, 1.0, -leaf_t / 2 - 0.004), (0.05, 0.16, 0.008), BRASS_DARK, static=False),
        part("Handle", (leaf_w - 0.08, 1.03, -leaf_t / 2 - 0.035), (0.045, 0.045, 0.045), BRASS, shape="sphere", static=False),
        part("Keyhole", (leaf_w - 0.08, 0.95, -leaf_t / 2 - 0.0085), (0.012, 0.03, 0.002), "#120C06FF", static=False),
        part("Hinge_Upper", (0, leaf_h - 0.25, -leaf_t / 2 - 0.002), (0.02, 0.1, 0.004), BRASS_DARK, static=False),
        part("Hinge_Lower", (0, 0.25, -leaf_t / 2 - 0.002), (0.02, 0.1, 0.004), BRASS_DARK, static=False),
    ])

    # Keypad beside the door: a brass box with a lit display and twelve keys.
    kp_children = [
        part("Display", (0, 0.065, -0.022), (0.1, 0.03, 0.004), "#1E3A26FF", emission="#1E5A30FF", static=False),
    ]
    labels = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "Clear", "0", "Enter"]
    for i, lab in enumerate(labels):
        col, row = i % 3, i // 3
        color = "#8A2A22FF" if lab == "Clear" else "#2E6A34FF" if lab == "Enter" else "#D8CCAAFF"
        kp_children.append(part(f"Key_{lab}", (-0.032 + col * 0.032, 0.02 - row * 0.03, -0.024),
                                (0.024, 0.022, 0.008), color, static=False))
    keypad = node("Keypad", (DOOR_X + DOOR_W / 2 + 0.35, 1.35, hz - 0.02), components=[
        mesh("box", (0.14, 0.2, 0.04), BRASS_DARK, static=False),
        collider((0.14, 0.2, 0.04)),
    ], children=kp_children)

    # Ceiling lamp over the middle of the room.
    lamp = node("Ceiling_Lamp", (0, H, 0), children=[
        part("Canopy", (0, -0.02, 0), (0.14, 0.04, 0.14), BRASS_DARK, shape="cylinder"),
        part("Rod", (0, -0.25, 0), (0.015, 0.42, 0.015), BRASS_DARK, shape="cylinder"),
        part("Shade", (0, -0.54, 0), (0.5, 0.18, 0.5), "#E4B878FF", shape="cylinder", emission="#B07434FF"),
        part("Shade_Rim", (0, -0.635, 0), (0.52, 0.014, 0.52), BRASS, shape="cylinder"),
        part("Bulb", (0, -0.64, 0), (0.1, 0.1, 0.1), "#FFF0D0FF", shape="sphere", emission="#FFE8C0FF"),
    ])

    # The table (the clockmaker's desk), right of the middle.
    tx, tz, tw, td, th = 1.35, 0.7, 1.2, 0.75, 0.76
    legs = [part(f"Leg_{i:02d}", (sx * (tw / 2 - 0.07), (th - 0.04) / 2, sz * (td / 2 - 0.07)), (0.06, th - 0.04, 0.06), WOOD_DARK)
            for i, (sx, sz) in enumerate(((-1, -1), (1, -1), (-1, 1), (1, 1)), start=1)]
    table = node("Table", (tx, 0, tz), components=[collider((tw, th, td), (0, th / 2, 0))], children=[
        part("Top", (0, th - 0.02, 0), (tw, 0.04, td), WOOD),
        part("Apron", (0, th - 0.09, 0), (tw - 0.12, 0.1, td - 0.12), WOOD_DARK),
        part("Cloth", (0.1, th + 0.002, 0.0), (0.5, 0.004, td + 0.002), "#6A5A3EFF"),
        part("Candle_Holder", (-0.4, th + 0.01, 0.2), (0.1, 0.02, 0.1), BRASS, shape="cylinder"),
        part("Candle", (-0.4, th + 0.09, 0.2), (0.035, 0.14, 0.035), "#E8DEC4FF", shape="cylinder"),
        book_lying("Book", (0.35, th + 0.02, 0.15), (0.26, 0.04, 0.19), BOOK_GREEN, yaw=-20),
    ] + legs)

    # A chair pulled up to the table.
    chair = node("Chair", (tx - 0.15, 0, tz - 0.65), (0, 12, 0), components=[collider((0.44, 0.9, 0.44), (0, 0.45, 0))],
                 children=[
                     part("Seat", (0, 0.45, 0), (0.44, 0.04, 0.42), WOOD),
                     part("Back_Top", (0, 0.88, -0.19), (0.44, 0.08, 0.03), WOOD),
                 ] + [part(f"Leg_{i:02d}", (sx * 0.19, (0.43 if sz > 0 else 0.9) / 2, sz * 0.18 if sz > 0 else -0.19),
                           (0.04, 0.43 if sz > 0 else 0.9, 0.04), WOOD_DARK)
                      for i, (sx, sz) in enumerate(((-1, 1), (1, 1), (-1, -1), (1, -1)), start=1)])

    # The chest of drawers against the west wall, fronts facing +x (into the room).
    cw, ch, cd = 0.9, 0.92, 0.46        # width along z, height, depth along x
    front_x = cd / 2
    drawers = []
    for i in range(3):
        fh = 0.25
        y = 0.14 + fh / 2 + i * (fh + 0.02)
        drawers.append(node(f"Drawer_{3 - i:02d}", (front_x + 0.0125, y, 0),
                            components=[mesh("box", (0.025, fh, cw - 0.08), WOOD_MID, static=False),
                                        collider((0.025, fh, cw - 0.08))],
                            children=[
                                part("Pull", (0.022, 0.02, 0), (0.02, 0.025, 0.2), BRASS, static=False),
                                part("Tray_Bottom", (-0.2, -fh / 2 + 0.03, 0), (0.38, 0.012, cw - 0.14), WOOD_DARK, static=False),
                                part("Tray_Left", (-0.2, -0.01, -(cw - 0.14) / 2), (0.38, fh - 0.06, 0.012), WOOD_DARK, static=False),
                                part("Tray_Right", (-0.2, -0.01, (cw - 0.14) / 2), (0.38, fh - 0.06, 0.012), WOOD_DARK, static=False),
                            ]))
    drawers.sort(key=lambda o: o["name"])
    chest = node("Chest_Of_Drawers", (-W / 2 + cd / 2 + 0.02, 0, 0.9), components=[collider((cd, ch, cw), (0, ch / 2, 0))],
                 children=[
                     # a hollow carcass so the drawers can slide out of it
                     part("Side_North", (0, (ch + 0.1) / 2, cw / 2 - 0.02), (cd, ch - 0.1, 0.04), WOOD),
                     part("Side_South", (0, (ch + 0.1) / 2, -cw / 2 + 0.02), (cd, ch - 0.1, 0.04), WOOD),
                     part("Back", (-cd / 2 + 0.01, (ch + 0.1) / 2, 0), (0.02, ch - 0.1, cw - 0.08), WOOD_DARK),
                     part("Bottom", (0, 0.12, 0), (cd, 0.04, cw), WOOD),
                     part("Plinth", (0.005, 0.05, 0), (cd - 0.03, 0.1, cw - 0.03), WOOD_DARK),
                     part("Top", (0.01, ch - 0.015, 0), (cd + 0.04, 0.03, cw + 0.04), WOOD),
                     part("Divider_01", (0, 0.14 + 0.25 + 0.01, 0), (cd - 0.01, 0.02, cw - 0.08), WOOD_DARK),
                     part("Divider_02", (0, 0.14 + 0.52 + 0.01, 0), (cd - 0.01, 0.02, cw - 0.08), WOOD_DARK),
                     part("Clock_Case", (0, ch + 0.12, 0.2), (0.12, 0.2, 0.2), WOOD_RED),
                     part("Clock_Face", (0.062, ch + 0.14, 0.2), (0.13, 0.004, 0.13), PARCHMENT, shape="cylinder",
                          euler=(0, 0, 90)),
                 ] + drawers)

    # A framed picture on the east wall and a bookshelf on the south wall.
    pic = node("Picture", (W / 2 - 0.012, 1.7, 1.45), (0, 90, 0), children=[
        part("Canvas", (0, 0, 0), (0.8, 0.56, 0.02), "#5E6E70FF"),
        part("Field", (0, -0.14, -0.011), (0.8, 0.2, 0.002), "#4C5C3AFF"),
        part("House", (0.15, -0.06, -0.012), (0.14, 0.12, 0.002), "#A89070FF"),
        part("Frame_Top", (0, 0.31, -0.02), (0.92, 0.06, 0.04), BRASS_DARK),
        part("Frame_Bottom", (0, -0.31, -0.02), (0.92, 0.06, 0.04), BRASS_DARK),
        part("Frame_Left", (-0.43, 0, -0.02), (0.06, 0.56, 0.04), BRASS_DARK),
        part("Frame_Right", (0.43, 0, -0.02), (0.06, 0.56, 0.04), BRASS_DARK),
    ])
    shelf_children = [
        part("Side_L", (-0.6, 0.9, 0), (0.04, 1.8, 0.32), WOOD_DARK),
        part("Side_R", (0.6, 0.9, 0), (0.04, 1.8, 0.32), WOOD_DARK),
        part("Back", (0, 0.9, -0.15), (1.16, 1.8, 0.02), "#24160CFF"),
    ]
    colours = (BOOK_RED, BOOK_GREEN, BOOK_OCHRE, BOOK_BLUE)
    for s, y in enumerate((0.05, 0.6, 1.15, 1.78), start=1):
        shelf_children.append(part(f"Shelf_{s:02d}", (0, y, 0), (1.16, 0.04, 0.3), WOOD))
        if s in (2, 3):
            for k in range(3):
                shelf_children.append(part(f"Books_{s:02d}_{k:02d}", (-0.42 + k * 0.16 + s * 0.03, y + 0.02 + 0.13, 0.0),
                                           (0.1 + 0.02 * (k % 2), 0.24 + 0.02 * ((k + s) % 3), 0.22),
                                           colours[(k + s) % 4]))
    shelf = node("Bookshelf", (1.6, 0, -D / 2 + 0.17), components=[collider((1.24, 1.82, 0.34), (0, 0.91, 0))],
                 children=shelf_children)

    furniture = node("Furniture", children=[table, chair, chest, shelf, pic])
    lights = node("Lights", children=[
        light("Ceiling_Light", (0, H - 0.75, 0), "Point", "#FFC27AFF", 1.6, rng=7.5),
        light("Window_Light", (0, 3, 0), "Directional", "#8A9CC0FF", 0.18, euler=(55, -30, 0)),
        light("Door_Fill", (DOOR_X + 0.6, 2.2, 1.2), "Point", "#FFB870FF", 0.4, rng=3.0),
    ])
    spawn = node("spawnPoint", (0, 0, -1.7), tag="spawnPosition")
    return node("Level1_Room", children=[shell, decor, landing, frame, door, keypad, lamp, furniture, lights, spawn])


# ---- the study's own pieces (each its own template, instanced in Level1) ----

def study_trapdoor():
    """The shaft under the trapdoor's opening, a hatch frame around it on the floor and, at the bottom of the
    shaft, the level-change trigger to the cellar's "Spawn_0" (scene 3). The lid on its hinge comes on top."""
    depth = 1.4
    w, d = TRAP_W, TRAP_D
    # The floor strip along the west wall north of the opening (the room's "Floor" ends at the opening's east edge).
    north_edge = D / 2 + T
    strip_len = north_edge - (TRAP_Z + d / 2)
    strip = wall("Floor_West", (-T / 2, -T / 2, d / 2 + strip_len / 2), (w + T, T, strip_len), FLOOR, tag="Wood")
    shaft = node("Shaft", children=[
        wall("Shaft_West", (-w / 2 - T / 2, -depth / 2, 0), (T, depth, d + 2 * T), "#2A2622FF"),
        wall("Shaft_East", (w / 2 + T / 2, -depth / 2, 0), (T, depth, d + 2 * T), "#2A2622FF"),
        wall("Shaft_South", (0, -depth / 2, -d / 2 - T / 2), (w, depth, T), "#2A2622FF"),
        wall("Shaft_North", (0, -depth / 2, d / 2 + T / 2), (w, depth, T), "#2A2622FF"),
        wall("Shaft_Bottom", (0, -depth - T / 2, 0), (w + 2 * T, T, d + 2 * T), "#1A1714FF", tag="Stone"),
        part("Ladder_Left", (-0.18, -depth / 2, d / 2 - 0.03), (0.04, depth, 0.04), WOOD_DARK),
        part("Ladder_Right", (0.18, -depth / 2, d / 2 - 0.03), (0.04, depth, 0.04), WOOD_DARK),
    ] + [part(f"Ladder_Rung_{i:02d}", (0, -0.25 - i * 0.3, d / 2 - 0.03), (0.36, 0.03, 0.03), WOOD) for i in range(4)])
    rim = 0.06
    frame = node("Hatch_Frame", children=[
        part("Rim_East", (w / 2 + rim / 2, 0.004, -rim / 2), (rim, 0.008, d + rim), BRASS_DARK),
        part("Rim_North", (0, 0.004, d / 2 + rim / 2), (w + 2 * rim, 0.008, rim), BRASS_DARK),
    ])
    # Trigger volumes sit on "Ignore Raycast": the floor rays and the detector's rays pass through them.
    trigger = node("Trigger_ToCellar", (0, -0.95, 0), layer="Ignore Raycast", components=[
        {"type": "BoxCollider", "fields": {"size": r3((w - 0.1, 0.7, d - 0.1)), "isTrigger": True}},
        {"type": "TriggerManager", "fields": {"TriggerType": 1, "BuildInSceneIndex": 3, "spawnPointName": "Spawn_0"}},
    ])
    return node("Study_Trapdoor", (TRAP_X, 0, TRAP_Z), children=[strip, shaft, frame, trigger])


def study_window():
    """A tall window in the east wall (night outside, moonlight on the panes) and, in front of it, the
    play-once voice trigger: the clockmaker's line (entry 3 of the voice list) with its subtitles."""
    fx = W / 2 - 0.015
    ww, wh, bar = 1.0, 1.4, 0.06
    cy = 1.55
    panes = []
    for i, (py, pz) in enumerate(((0.35, -0.24), (0.35, 0.24), (-0.35, -0.24), (-0.35, 0.24)), start=1):
        panes.append(part(f"Pane_{i:02d}", (fx - 0.005, cy + py, pz), (0.01, 0.64, 0.42), "#1C2A44FF",
                          emission="#14223AFF"))
    window = node("Window", children=panes + [
        part("Frame_Top", (fx - 0.02, cy + wh / 2, 0), (0.05, bar, ww + bar), WOOD),
        part("Frame_Bottom", (fx - 0.02, cy - wh / 2, 0), (0.05, bar, ww + bar), WOOD),
        part("Frame_Left", (fx - 0.02, cy, -ww / 2), (0.05, wh, bar), WOOD),
        part("Frame_Right", (fx - 0.02, cy, ww / 2), (0.05, wh, bar), WOOD),
        part("Mullion", (fx - 0.02, cy, 0), (0.04, wh, 0.04), WOOD),
        part("Transom", (fx - 0.02, cy, 0), (0.04, 0.04, ww), WOOD),
        part("Sill", (fx - 0.09, cy - wh / 2 - 0.04, 0), (0.2, 0.04, ww + 0.2), WOOD_DARK),
        part("Curtain_Left", (fx - 0.1, cy + 0.05, -ww / 2 - 0.16), (0.04, wh + 0.3, 0.26), "#5A2424FF"),
        part("Curtain_Right", (fx - 0.1, cy + 0.05, ww / 2 + 0.16), (0.04, wh + 0.3, 0.26), "#5A2424FF"),
        part("Curtain_Rod", (fx - 0.12, cy + wh / 2 + 0.22, 0), (0.025, 0.025, ww + 0.9), BRASS_DARK, shape="box"),
    ])
    # The trigger covers the floor just in front of the window (0.05 to 0.65 m from the wall, the window's width
    # and 0.1 m more each side): a player standing at the writing table, its drawer or its east end stays
    # outside it, so the line plays when the player walks up to the window and not before.
    trigger = node("Trigger_WindowVoice", (W / 2 - 0.35, 1.0, 0), layer="Ignore Raycast", components=[
        {"type": "BoxCollider", "fields": {"size": [0.6, 2.0, ww + 0.2], "isTrigger": True}},
        {"type": "TriggerManager", "fields": {"TriggerType": 0, "playOnce": True}},
        {"type": "TextProperties", "fields": {"editorType": 0, "managerID": 3,
                                              "textList": "resources/Default/TextList/wTextnVoices.json"}},
        {"type": "SaveData", "fields": {"methodsList": [
            {"obj": "/Trigger_WindowVoice", "scriptRef": "TriggerManager", "methodInfoName": "ReturnSaveData"}]}},
    ])
    moon = light("Moon_Light", (W / 2 - 0.3, 1.9, 0), "Point", "#7F94C0FF", 0.35, rng=2.6)
    return node("Study_Window", (0, 0, WINDOW_Z), children=[window, trigger, moon])


def library_steps():
    """A small set of library steps by the bookshelf whose sloping tread is tagged "DoNotClimb": the player
    walks against it and does not push itself up onto it."""
    tread = 0.62
    return node("Library_Steps", children=[
        node("Ramp", (0, 0.14, 0), (-24, 0, 0), tag="DoNotClimb", components=[
            mesh("box", (0.5, 0.06, tread), WOOD_MID), collider((0.5, 0.06, tread))]),
        part("Side_L", (-0.23, 0.15, -0.02), (0.03, 0.3, 0.5), WOOD_DARK),
        part("Side_R", (0.23, 0.15, -0.02), (0.03, 0.3, 0.5), WOOD_DARK),
        part("Back", (0, 0.15, 0.25), (0.5, 0.3, 0.03), WOOD_DARK, solid=True),
    ])


# ---- the cellar (scene 3) ----

STONE = "#5E5A52FF"
STONE_DARK = "#3E3B36FF"
MORTAR = "#4A463FFF"


def level2_cellar():
    """A small vaulted stone room under the study: stone floor (tag "Stone"), walls, a beam ceiling with the
    trapdoor's opening above the ladder, a lamp, and "Spawn_0" at the foot of the ladder, turned towards the middle of the room."""
    cw, cd, ch = 5.0, 4.4, 2.6
    hx, hz = cw / 2, cd / 2
    dl, dr, dh = -1.05, -0.15, 2.0          # the door opening in the north wall: left, right, height
    shell = node("Shell", children=[
        wall("Floor", (0, -T / 2, 0), (cw + 2 * T, T, cd + 2 * T), STONE_DARK, tag="Stone"),
        wall("Ceiling", (0, ch + T / 2, 0), (cw + 2 * T, T, cd + 2 * T), "#2E2A26FF"),
        wall("Wall_South", (0, ch / 2, -hz - T / 2), (cw + 2 * T, ch, T), STONE),
        # The north wall has the cellar door's opening (the leaf and its frame come with the cylinder lock).
        wall("Wall_North_Left", ((-hx - T + dl) / 2, ch / 2, hz + T / 2), (dl + hx + T, ch, T), STONE),
        wall("Wall_North_Right", ((dr + hx + T) / 2, ch / 2, hz + T / 2), (hx + T - dr, ch, T), STONE),
        wall("Wall_North_Top", ((dl + dr) / 2, (dh + ch) / 2, hz + T / 2), (dr - dl, ch - dh, T), STONE),
        wall("Wall_West", (-hx - T / 2, ch / 2, 0), (T, ch, cd), STONE),
        wall("Wall_East", (hx + T / 2, ch / 2, 0), (T, ch, cd), STONE),
    ])
    courses = [part(f"Course_{side}_{i:02d}", pos, size, MORTAR)
               for i in range(1, 5)
               for side, pos, size in (("South", (0, i * 0.52, -hz + 0.006), (cw, 0.025, 0.012)),
                                       ("North", ((-hx + dl) / 2, i * 0.52, hz - 0.006), (dl + hx, 0.025, 0.012)),
                                       ("North_East", ((dr + hx) / 2, i * 0.52, hz - 0.006), (hx - dr, 0.025, 0.012)),
                                       ("West", (-hx + 0.006, i * 0.52, 0), (0.012, 0.025, cd)),
                                       ("East", (hx - 0.006, i * 0.52, 0), (0.012, 0.025, cd)))]
    beams = [part(f"Beam_{i:02d}", (x, ch - 0.1, 0), (0.18, 0.2, cd), WOOD_DARK) for i, x in enumerate((-1.5, 0.0, 1.5), start=1)]
    # The ladder down from the study's trapdoor, in the south-west corner, and a workbench waiting for tools.
    ladder = node("Ladder", (-1.85, 0, -1.7), children=[
        part("Rail_Left", (-0.18, ch / 2, 0), (0.05, ch, 0.05), WOOD_DARK),
        part("Rail_Right", (0.18, ch / 2, 0), (0.05, ch, 0.05), WOOD_DARK),
    ] + [part(f"Rung_{i:02d}", (0, 0.3 + i * 0.3, 0), (0.36, 0.035, 0.035), WOOD) for i in range(8)])
    bench = node("Workbench", (1.3, 0, 1.6), components=[collider((1.8, 0.9, 0.7), (0, 0.45, 0))], children=[
        part("Top", (0, 0.88, 0), (1.8, 0.06, 0.7), WOOD),
        part("Shelf", (0, 0.2, 0), (1.7, 0.04, 0.6), WOOD_DARK),
    ] + [part(f"Leg_{i:02d}", (sx * 0.84, 0.43, sz * 0.29), (0.08, 0.86, 0.08), WOOD_DARK)
         for i, (sx, sz) in enumerate(((-1, -1), (1, -1), (-1, 1), (1, 1)), start=1)])
    lamp = node("Hanging_Lamp", (0.6, ch, 0.2), children=[
        part("Chain", (0, -0.25, 0), (0.012, 0.5, 0.012), IRON, shape="cylinder"),
        part("Lantern", (0, -0.6, 0), (0.16, 0.22, 0.16), "#E8B060FF", shape="cylinder", emission="#B07030FF"),
        part("Cap", (0, -0.47, 0), (0.2, 0.04, 0.2), IRON, shape="cylinder"),
    ])
    lights = node("Lights", children=[
        light("Lantern_Light", (0.6, ch - 0.7, 0.2), "Point", "#FFB060FF", 1.5, rng=6.5),
        light("Trapdoor_Light", (-1.85, ch - 0.3, -1.7), "Point", "#8FA0C8FF", 0.3, rng=2.5),
        light("Ambient", (0, 3, 0), "Directional", "#6A6A80FF", 0.12, euler=(60, 20, 0)),
    ])
    # Beyond the door: a short dark passage, where the story ends (its trigger comes with the door).
    px, pz, pl = (dl + dr) / 2, hz + T, 1.0
    passage = node("Passage", children=[
        wall("Passage_Floor", (px, -T / 2, pz + pl / 2), (dr - dl + 2 * T, T, pl), STONE_DARK, tag="Stone"),
        wall("Passage_Ceiling", (px, dh + T / 2, pz + pl / 2), (dr - dl + 2 * T, T, pl), "#2E2A26FF"),
        wall("Passage_West", (dl - T / 2, dh / 2, pz + pl / 2), (T, dh, pl), STONE),
        wall("Passage_East", (dr + T / 2, dh / 2, pz + pl / 2), (T, dh, pl), STONE),
        wall("Passage_End", (px, dh / 2, pz + pl + T / 2), (dr - dl + 2 * T, dh, T), "#1C1A18FF"),
    ])
    spawn = node("Spawn_0", (-1.85, 0, -1.2), (0, 40, 0), tag="spawnPosition")
    return node("Level2_Cellar", children=[shell, node("Courses", children=courses), node("Beams", children=beams),
                                           passage, ladder, bench, lamp, lights, spawn])


# ---- output ----

def dump(o, indent=0):
    """JSON with one line per object's own fields and its children below it, so diffs stay readable."""
    pad = "  " * indent
    own = {k: v for k, v in o.items() if k != "children"}
    text = json.dumps(own, separators=(", ", ": "))
    if "children" not in o:
        return pad + text
    head = text[:-1] + ', "children": [\n'
    kids = ",\n".join(dump(c, indent + 1) for c in o["children"])
    return pad + head + kids + "\n" + pad + "]}"


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join("content", "templates")
    os.makedirs(out, exist_ok=True)
    for name, build in (("MenuBackdrop", menu_backdrop), ("Level1_Room", level1_room),
                        ("Study_Trapdoor", study_trapdoor), ("Study_Window", study_window),
                        ("Library_Steps", library_steps), ("Level2_Cellar", level2_cellar)):
        root = build()
        n = count(root)
        if n >= 150:
            raise SystemExit(f"{name}: {n} objects is too many for one template")
        with open(os.path.join(out, name + ".json"), "w", encoding="utf-8") as f:
            f.write(dump(root) + "\n")
        print(f"{name}.json: {n} objects")


if __name__ == "__main__":
    main()
