#!/usr/bin/env python3
"""Builds the demo's board puzzles as content templates, with their tile pictures:

  content/templates/Study_SlidingPicture.json  the sliding picture on the study's west wall and the latch on the trapdoor's lid
  content/templates/Cellar_LeverPanel.json     the lever panel on the cellar's east wall and the bench lamp it powers
  content/templates/Cellar_PipesBoard.json     the pipes board on the cellar's west wall and the cooling tank it fills
  content/templates/Cellar_CylinderLock.json   the cylinder lock beside the cellar door
  content/textures/sliding/tile_0..7.png        the clock picture cut into eight tiles

Each template's root stands at the scene origin; its puzzle object stands on its wall with local +z pointing
into the wall, so the focus camera (a child in front of the board) looks along +z. Pieces are tagged
"PuzzleObject" on the "PuzzleObject" layer. Start layouts are made by playing random moves back from the
solution with a fixed seed, so every board can be solved. Standard library only.

Run from the repository root:  python3 tools/scenery/make_board_puzzles.py [content-folder]
"""
import json
import math
import os
import random
import struct
import sys
import zlib

BRASS = "#B48C42FF"
BRASS_DARK = "#7A5E2CFF"
WOOD = "#4A2F1BFF"
WOOD_DARK = "#2E1C10FF"
IRON = "#2A2A2CFF"
IRON_LIGHT = "#4A4A50FF"
COPPER = "#B0643AFF"
STONE_DARK = "#26221EFF"
PARCHMENT = "#D8C59BFF"

PIECE_LAYER = "PuzzleObject"


def box(size, color, emission=None, texture=None, shape="box"):
    material = {"color": color}
    if emission:
        material["emission"] = emission
    if texture:
        material["texture"] = texture
    return {"type": "MeshRenderer", "fields": {"shape": shape, "size": list(size), "material": material}}


def obj(name, position=(0, 0, 0), euler=None, components=None, children=None, tag=None, layer=None, active=None):
    o = {"name": name, "transform": {"position": [round(v, 4) for v in position]}}
    if euler is not None:
        o["transform"]["euler"] = [round(v, 4) for v in euler]
    if tag:
        o["tag"] = tag
    if layer:
        o["layer"] = layer
    if active is not None:
        o["active"] = active
    if components:
        o["components"] = components
    if children:
        o["children"] = children
    return o


def piece(name, position, size, renderer=None, euler=None, children=None):
    comps = [{"type": "BoxCollider", "fields": {"size": list(size)}}]
    if renderer:
        comps.insert(0, renderer)
    return obj(name, position, euler, comps, children, tag="PuzzleObject", layer=PIECE_LAYER)


def puzzle_common(path, kind, focus_at, clues, solved_events, solved_methods, move_sound, reset_sound, extra=None):
    """The components every puzzle object carries, in the order the framework finds them."""
    fields = {"myLayer": [PIECE_LAYER], "iconPosition": path + "/IconPosition"}
    fields.update(extra or {})
    return [
        {"type": "AudioSource", "fields": {"playOnAwake": False, "spatialBlend": 0.6}},
        {"type": "focusCamEffect", "fields": {"targetFocusCamera": path + "/FocusCamera"}},
        {"type": "conditionsToAccessThePuzzle", "fields": {"inventoryIDList": [], "b_ActivateDoubleTapIcon": False}},  # taps on pieces are no double tap: touch leaves by the exit button
        {"type": "actionsWhenPuzzleIsSolved", "fields": {
            "a_puzzleSolved": "sounds/puzzles/board_solved.ogg", "a_puzzleSolvedVolume": 0.6,
            "listOfEvent": solved_events, "methodsList": solved_methods}},
        {"type": kind, "fields": dict(fields, a_KeyPressed=move_sound, a_KeyPressedVolume=0.8,
                                      a_Reset=reset_sound, a_ResetVolume=0.8)},
        {"type": "SaveData", "fields": {"methodsList": [{"obj": path, "scriptRef": kind, "methodInfoName": ""}]}},
    ]


def clue_box(path, clues):
    """The puzzle's clue box: a child named "ClueBox" (the access conditions find it by that name) whose locks
    ride in its own save string."""
    box = path + "/ClueBox"
    return obj("ClueBox", components=[
        {"type": "Tulm_Clue", "fields": {"clueList": [{"txt_Clue": list(c), "b_Lock": True} for c in clues]}},
        {"type": "isObjectActivated", "fields": {"firstTimeEnabledObject": True, "SaveVoiceOverProperties": False,
            "methodsListSaveExtend": [{"obj": box, "scriptRef": "Tulm_Clue", "methodInfoName": "Tulm_SaveData"}],
            "methodsListSaveExtendLoadProcess": [{"obj": box, "scriptRef": "Tulm_Clue", "methodInfoName": "Tulm_InitClue"}]}},
        {"type": "SaveData", "fields": {"methodsList": [{"obj": box, "scriptRef": "isObjectActivated", "methodInfoName": ""}]}},
    ])


# wFeedback entries (tools/textlists/make_text_lists.py): the icons' titles and the latched trapdoor's notice
FEEDBACK_SLIDING, FEEDBACK_LEVERS, FEEDBACK_PIPES, FEEDBACK_CYLINDERS, FEEDBACK_LATCHED = 9, 10, 11, 12, 13
FEEDBACK_DOOR, FEEDBACK_DOOR_HELD = 14, 15


def marker_and_camera(centre, distance=0.75, title=None):
    cx, cy = centre
    comps = [{"type": "BoxCollider", "fields": {"size": [0.1, 0.1, 0.1], "isTrigger": True}}]
    if title is not None:
        comps.append({"type": "TextProperties", "fields": {"editorType": 3, "managerID": title, "b_UIButtonShowTitle": True}})
    return [
        obj("IconPosition", (cx, cy, -0.06), tag="PuzzleIcon", layer="Interact", components=comps),
        obj("FocusCamera", (cx, cy, -distance)),
    ]


def no_method():
    return {"obj": None, "scriptRef": "", "methodInfoName": ""}


def event(duration=0.0, pop=None):
    e = {"duration": duration}
    if pop:
        e["objChangeScale"] = pop
        e["animCurve"] = {"keys": [[0, 0.02], [1, 0.06]]}
    return e


# ---------- the sliding picture ----------

def write_png(path, width, height, pixels):
    raw = bytearray()
    for y in range(height):
        raw.append(0)
        for x in range(width):
            raw.extend(pixels[y * width + x])
    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def clock_picture(size):
    """A clock face on parchment: numerals as bars, two hands, a brass rim; RGBA rows, top first."""
    px = []
    c = size / 2
    for y in range(size):
        for x in range(size):
            dx, dy = x + 0.5 - c, c - (y + 0.5)
            r = math.hypot(dx, dy) / c
            a = math.degrees(math.atan2(dx, dy)) % 360
            col = (216, 197, 155)
            shade = 1 - 0.12 * (y / size)
            if r > 0.98:
                col = (74, 47, 27)
            elif r > 0.9:
                col = (180, 140, 66)
            elif r > 0.62 and r < 0.8 and min(a % 30, 30 - a % 30) < (3.2 if round(a / 30) % 3 == 0 else 1.6):
                col = (46, 28, 16)
            elif r < 0.06:
                col = (122, 94, 44)
            else:
                hour = 300.0   # ten o'clock
                minute = 60.0  # ten past
                for ang, length, width in ((hour, 0.5, 0.045), (minute, 0.75, 0.03)):
                    t = math.radians(ang)
                    ux, uy = math.sin(t), math.cos(t)
                    along = (dx * ux + dy * uy) / c
                    across = abs(-dx * uy + dy * ux) / c
                    if 0 <= along <= length and across < width * (1 - along / (length * 1.4)):
                        col = (46, 28, 16)
            px.append((int(col[0] * shade), int(col[1] * shade), int(col[2] * shade), 255))
    return px


def slide(cells, tile, rows, cols):
    c = cells.index(tile)
    r, k = divmod(c, cols)
    for ok, t in ((r > 0, c - cols), (r < rows - 1, c + cols), (k < cols - 1, c + 1), (k > 0, c - 1)):
        if ok and cells[t] == -1:
            cells[t], cells[c] = cells[c], -1
            return True
    return False


def sliding_picture(content):
    rows = cols = 3
    tex_dir = os.path.join(content, "textures", "sliding")
    os.makedirs(tex_dir, exist_ok=True)
    tile_px = 64
    full = clock_picture(tile_px * 3)
    for k in range(8):
        r, c = divmod(k, 3)
        pixels = [full[(r * tile_px + y) * tile_px * 3 + c * tile_px + x] for y in range(tile_px) for x in range(tile_px)]
        write_png(os.path.join(tex_dir, f"tile_{k}.png"), tile_px, tile_px, pixels)

    rng = random.Random(19)
    cells = list(range(8)) + [-1]
    last = None
    moves = 0
    while moves < 24 or cells == list(range(8)) + [-1]:
        tile = rng.randrange(8)
        if tile != last and slide(cells, tile, rows, cols):
            last = tile
            moves += 1

    path = "/SlidingPicture"
    tiles = []
    for k in range(8):
        c = cells.index(k)
        r, col = divmod(c, cols)
        tiles.append(obj(f"Tile_{k}", (col * 0.25, -r * 0.25, 0), children=[
            piece(str(k), (0, 0, 0), (0.235, 0.235, 0.03),
                  box((0.235, 0.235, 0.03), "#FFFFFFFF", texture=f"textures/sliding/tile_{k}.png"))]))
    board = obj("Board", (-0.25, 0.25, 0), children=tiles)
    frame = [
        obj("Backing", (0, 0, 0.035), components=[box((0.8, 0.8, 0.02), WOOD_DARK)]),
        obj("Frame_Top", (0, 0.42, 0.0), components=[box((0.9, 0.06, 0.07), BRASS_DARK)]),
        obj("Frame_Bottom", (0, -0.42, 0.0), components=[box((0.9, 0.06, 0.07), BRASS_DARK)]),
        obj("Frame_Left", (-0.42, 0, 0.0), components=[box((0.06, 0.9, 0.07), BRASS_DARK)]),
        obj("Frame_Right", (0.42, 0, 0.0), components=[box((0.06, 0.9, 0.07), BRASS_DARK)]),
    ]
    clues = [
        ("The picture is a clock. The empty corner belongs at the bottom right.",
         "L'image est une horloge. Le coin vide va en bas à droite."),
        ("Finish the top row first, then the left column; the last four tiles turn round the empty cell.",
         "Finissez d'abord la rangée du haut, puis la colonne de gauche ; les quatre dernières pièces tournent autour de la case vide."),
        ("Solved, the hands show ten past ten and the latch of the trapdoor springs open.",
         "Résolue, l'horloge indique dix heures dix et le loquet de la trappe s'ouvre."),
    ]
    events = [event(0.6)]
    methods = [{"obj": "/Hatch_Latch", "scriptRef": "isObjectActivated", "methodInfoName": "DeactivateObject"}]
    comps = puzzle_common(path, "SlidingPuzzle", None, clues, events, methods,
                          None, "sounds/puzzles/slide_reset.ogg",
                          {"_Raw": rows, "_Column": cols, "positionList": cells,
                           "tilesList": [f"{path}/Board/Tile_{k}" for k in range(8)]})
    # the slide sound has its own field name
    for c in comps:
        if c["type"] == "SlidingPuzzle":
            del c["fields"]["a_KeyPressed"], c["fields"]["a_KeyPressedVolume"]
            c["fields"]["a_TileMove"] = "sounds/puzzles/slide.ogg"
            c["fields"]["a_TileMoveVolume"] = 0.8
    picture = obj("SlidingPicture", (-2.955, 1.55, -0.35), (0, -90, 0), comps,
                  [board] + frame + marker_and_camera((0, 0), 0.85, FEEDBACK_SLIDING) + [clue_box(path, clues)])
    # The latch: a brass bar across the trapdoor's lid. The lid's own conditions ask whether the picture is solved;
    # the solved sequence takes the bar away.
    latch = obj("Hatch_Latch", (-2.55, 0.055, -2.05), components=[
        {"type": "isObjectActivated", "fields": {"SaveVoiceOverProperties": False, "firstTimeEnabledObject": True}},
        {"type": "SaveData", "fields": {"methodsList": [{"obj": "/Hatch_Latch", "scriptRef": "isObjectActivated", "methodInfoName": ""}]}},
    ], children=[
        obj("Bar", (0, 0, 0.2), components=[box((0.88, 0.025, 0.06), BRASS)]),
        obj("Staple_West", (-0.42, -0.01, 0.2), components=[box((0.05, 0.05, 0.09), BRASS_DARK)]),
        obj("Staple_East", (0.42, -0.01, 0.2), components=[box((0.05, 0.05, 0.09), BRASS_DARK)]),
    ])
    return {"name": "Study_SlidingPicture", "transform": {"position": [0, 0, 0]}, "children": [picture, latch]}


# ---------- the lever panel ----------

def next_notch(notch, up, howmany):
    if up and notch == 0:
        up = False
    elif not up and notch == howmany - 1:
        up = True
    return (notch - 1, notch != 1) if up else (notch + 1, notch == howmany - 2)


def lever_panel():
    n, howmany = 4, 3
    start = [0, 2, 1, 0]
    start_up = [False, True, True, False]
    links = [[], [2], [], [0]]
    rng = random.Random(7)
    pos, up = list(start), list(start_up)
    for _ in range(9):
        k = rng.randrange(n)
        for m in [k] + links[k]:
            pos[m], up[m] = next_notch(pos[m], up[m], howmany)
    if pos == start:
        pos[0], up[0] = next_notch(pos[0], up[0], howmany)
    solution = pos
    path = "/LeverPanel"
    levers, lights = [], []
    for i in range(n):
        x = (i - 1.5) * 0.16
        levers.append(obj(str(i), (x, -0.04, -0.03), (50 - 50 * start[i], 0, 0), children=[
            obj("Hub", (0, 0, 0), (0, 0, 90), components=[box((0.05, 0.05, 0.05), IRON_LIGHT, shape="cylinder")]),
            piece("Handle", (0, 0, -0.09), (0.05, 0.05, 0.18), box((0.025, 0.025, 0.18), IRON)),
            obj("Knob", (0, 0, -0.19), components=[box((0.045, 0.045, 0.045), WOOD, shape="sphere")]),
        ]))
        lights.append(obj(f"Light_{i}", (x, 0.13, -0.02), components=[box((0.04, 0.04, 0.03), "#3A2A1AFF", emission="#000000FF", shape="sphere")]))
    plate = [
        obj("Plate", (0, 0.02, 0.02), components=[box((0.78, 0.42, 0.03), WOOD_DARK)]),
        obj("Rail", (0, -0.04, 0.0), components=[box((0.7, 0.07, 0.02), BRASS_DARK)]),
    ]
    clues = [
        ("Each lamp lights when its lever rests in the right notch.",
         "Chaque lampe s'allume quand son levier est dans le bon cran."),
        ("The second lever drags the third with it, and the fourth drags the first.",
         "Le deuxième levier entraîne le troisième, et le quatrième entraîne le premier."),
        ("Set the third and the first levers last.",
         "Réglez le troisième et le premier levier en dernier."),
    ]
    fields = {"HowManyLeverPosition": howmany, "startAngle": 50, "totalMovement": 100,
              "tilesList": [f"{path}/{i}" for i in range(n)],
              "LeverPositionList": start, "LeverDirectionUpList": start_up, "LeverSolutionList": solution,
              "linkLever": [{"_leverList": l} for l in links],
              "lightList": [{"object": f"{path}/Light_{i}", "component": "MeshRenderer"} for i in range(n)],
              "Emission_Off": "#000000FF", "Emission_On": "#FFB040FF"}
    methods = [{"obj": "/Bench_Lamp", "scriptRef": "isObjectActivated", "methodInfoName": "ActivateRenderer"}]
    comps = puzzle_common(path, "LeverPuzzle", None, clues, [event(0.5)], methods,
                          "sounds/puzzles/lever.ogg", "sounds/puzzles/lever_reset.ogg", fields)
    panel = obj("LeverPanel", (2.47, 1.42, 0.45), (0, 90, 0), comps, levers + lights + plate + marker_and_camera((0, 0.03), 0.7, FEEDBACK_LEVERS) + [clue_box(path, clues)])
    lamp = obj("Bench_Lamp", (1.75, 1.05, 1.75), components=[
        box((0.09, 0.09, 0.09), "#FFF0D0FF", emission="#FFD890FF", shape="sphere"),
        {"type": "isObjectActivated", "fields": {"SaveVoiceOverProperties": False}},
        {"type": "SaveData", "fields": {"methodsList": [{"obj": "/Bench_Lamp", "scriptRef": "isObjectActivated", "methodInfoName": ""}]}},
    ], children=[
        obj("Lamp_Light", (0, 0.05, 0), active=False, components=[{"type": "Light", "fields": {"type": "Point", "color": "#FFC880FF", "intensity": 1.2, "range": 3.0}}]),
    ])
    lamp_stand = obj("Bench_Lamp_Stand", (1.75, 0.91, 1.75), children=[
        obj("Foot", (0, 0.01, 0), components=[box((0.14, 0.02, 0.14), BRASS_DARK, shape="cylinder")]),
        obj("Stem", (0, 0.06, 0), components=[box((0.02, 0.1, 0.02), BRASS, shape="cylinder")]),
        obj("Shade", (0, 0.2, 0), components=[box((0.16, 0.08, 0.16), "#3C4A3AFF", shape="cylinder")]),
    ])
    return {"name": "Cellar_LeverPanel", "transform": {"position": [0, 0, 0]}, "children": [panel, lamp_stand, lamp]}


# ---------- the pipes board ----------

def exits(kind, state):
    s = state % 4
    if kind == 1:
        return {"u", "d"} if s % 2 == 0 else {"r", "l"}
    if kind == 2:
        return [{"u", "r", "d"}, {"r", "d", "l"}, {"u", "d", "l"}, {"u", "r", "l"}][s]
    if kind == 3:
        return [{"u", "r"}, {"r", "d"}, {"d", "l"}, {"u", "l"}][s]
    if kind == 4:
        return {"u", "r", "d", "l"}
    return set()


def pipes_board():
    cols, rows = 4, 3
    # the water's way: 0 -> 1 -> 5 -> 6 -> 10 -> 11 (tile: type, solution state)
    path_tiles = {0: (1, 1), 1: (3, 2), 5: (3, 0), 6: (3, 2), 10: (3, 0), 11: (3, 2)}
    rng = random.Random(8)
    types, start = [], []
    for t in range(cols * rows):
        if t in path_tiles:
            kind, sol = path_tiles[t]
            types.append(kind)
            start.append(sol if t in (0, 11) else (sol + rng.choice([1, 2, 3])) % 4)
        else:
            types.append(rng.choice([1, 1, 2, 3]))
            start.append(rng.randrange(4))
    solution = [path_tiles[t][1] if t in (0, 11) else 0 for t in range(cols * rows)]
    links = [[] for _ in range(cols * rows)]
    links[5] = [9]
    links[6] = [2]
    path = "/PipesBoard"
    size = 0.16
    tiles = []
    for t in range(cols * rows):
        r, c = divmod(t, cols)
        fixed = t in (0, 11)
        plate_colour = BRASS_DARK if fixed else IRON_LIGHT
        segs = []
        for side in sorted(exits(types[t], 0), key="urdl".index):  # a fixed order: the file is the same on every run
            dx, dy = {"u": (0, 1), "d": (0, -1), "r": (1, 0), "l": (-1, 0)}[side]
            segs.append(obj(f"Pipe_{side}", (dx * size / 4, dy * size / 4, -0.025),
                            components=[box((size / 2 + 0.025 if dx else 0.04, size / 2 + 0.025 if dy else 0.04, 0.03), COPPER)]))
        segs.append(obj("Joint", (0, 0, -0.025), components=[box((0.05, 0.05, 0.035), COPPER, shape="sphere")]))
        tiles.append(obj(str(t), (c * size, -r * size, 0), (0, 0, -90 * start[t]), children=[
            piece("Plate", (0, 0, 0), (size - 0.01, size - 0.01, 0.02), box((size - 0.01, size - 0.01, 0.02), plate_colour)),
        ] + segs))
    board = obj("Board", (-1.5 * size, 1.0 * size, 0), children=tiles)
    back = [obj("Backing", (0, 0, 0.03), components=[box((cols * size + 0.1, rows * size + 0.1, 0.02), WOOD_DARK)]),
            obj("Inlet", (-2 * size - 0.06, 1.0 * size, -0.02), components=[box((0.12, 0.04, 0.04), COPPER)]),
            obj("Outlet", (1.5 * size, -1.0 * size - 0.12, -0.02), components=[box((0.04, 0.1, 0.04), COPPER)])]
    clues = [
        ("Water enters at the top left and must leave at the bottom right, into the tank.",
         "L'eau entre en haut à gauche et doit sortir en bas à droite, dans le réservoir."),
        ("Some tiles turn a neighbour with them: the second tile of the middle row turns the one below it.",
         "Certaines pièces en tournent une voisine : la deuxième de la rangée du milieu tourne celle du dessous."),
        ("The way goes right, down, right, down, right.",
         "Le chemin va à droite, en bas, à droite, en bas, à droite."),
    ]
    fields = {"_Column": cols, "_NumberOfKey": cols * rows,
              "tilesList": [f"{path}/Board/{t}" for t in range(cols * rows)],
              "PipesTypeList": types, "PipesPositionList": start, "PipesSolutionList": solution,
              "startTile": 0, "endTile": 11,
              "mazeStartTileX": 2, "mazeStartTileY": 2, "mazeEndTileX": 11, "mazeEndTileY": 8,
              "linkPipes": [{"_PipesList": l} for l in links]}
    events = [event(1.2, pop="/Cooling_Tank/Water")]
    comps = puzzle_common(path, "PipesPuzzle", None, clues, events, [no_method()],
                          "sounds/puzzles/pipe_turn.ogg", "sounds/puzzles/pipe_reset.ogg", fields)
    board_obj = obj("PipesBoard", (-2.47, 1.45, 0.55), (0, -90, 0), comps, [board] + back + marker_and_camera((0, 0), 0.8, FEEDBACK_PIPES) + [clue_box(path, clues)])
    tank = obj("Cooling_Tank", (-2.2, 0, 1.15), children=[
        obj("Tub", (0, 0.3, 0), components=[box((0.5, 0.6, 0.5), IRON_LIGHT, shape="cylinder"), {"type": "BoxCollider", "fields": {"size": [0.5, 0.6, 0.5]}}]),
        obj("Water", (0, 0.55, 0), components=[box((0.46, 0.04, 0.46), "#2C5A78FF", emission="#0A1A24FF", shape="cylinder")]),
        obj("Feed", (0, 0.95, -0.2), components=[box((0.04, 0.7, 0.04), COPPER)]),
    ])
    return {"name": "Cellar_PipesBoard", "transform": {"position": [0, 0, 0]}, "children": [board_obj, tank]}


# ---------- the cylinder lock ----------

SYMBOLS = ["#C23B2BFF", "#2F5FA8FF", "#D8A83AFF", "#3C8A4AFF", "#E8E0D0FF", "#6A3A8AFF"]


def cylinder_lock():
    n, positions = 4, 6
    start = [0, 0, 0, 0]
    solution = [3, 1, 4, 2]
    links = [[], [2], [], []]
    path = "/CylinderLock"
    drums = []
    for i in range(n):
        x = (i - 1.5) * 0.085
        plates = []
        for k in range(positions):
            a = math.radians(k * 60)
            # symbol k faces the player (local -z) when the drum shows position k
            y, z = 0.045 * math.sin(a), -0.045 * math.cos(a)
            plates.append(obj(f"Symbol_{k}", (0, y, z), (k * 60, 0, 0), components=[box((0.05, 0.03, 0.004), SYMBOLS[k], emission="#000000FF")]))
        drums.append(obj(str(i), (x, 0, -0.02), (0, 0, 0), children=[
            piece("Drum", (0, 0, 0), (0.07, 0.09, 0.09), box((0.07, 0.085, 0.07), BRASS_DARK, shape="cylinder"), euler=(0, 0, 90)),
        ] + plates))
    case = [
        obj("Case", (0, 0, 0.03), components=[box((0.44, 0.2, 0.03), IRON)]),
        obj("Window_Top", (0, 0.065, -0.075), components=[box((0.42, 0.03, 0.01), BRASS)]),
        obj("Window_Bottom", (0, -0.065, -0.075), components=[box((0.42, 0.03, 0.01), BRASS)]),
        obj("Open_Lamp", (0.25, 0.07, -0.02), components=[box((0.03, 0.03, 0.03), "#3C8A4AFF", emission="#60FF70FF", shape="sphere")]),
    ]
    clues = [
        ("The great clock shows four symbols once it runs: they open this lock.",
         "La grande horloge montre quatre symboles quand elle marche : ils ouvrent cette serrure."),
        ("The second drum turns the third with it; set the second first.",
         "Le deuxième cylindre entraîne le troisième ; réglez le deuxième d'abord."),
        ("From left to right: green, blue, white, gold.",
         "De gauche à droite : vert, bleu, blanc, or."),
    ]
    fields = {"puzzleType": 1, "HowManyCylinderPosition": positions,
              "tilesList": [f"{path}/{i}" for i in range(n)],
              "CylinderPositionList": start, "CylinderSolutionList": solution,
              "linkCylinder": [{"_CylinderList": l} for l in links]}
    events = [event(0.8, pop=path + "/Open_Lamp")]
    comps = puzzle_common(path, "cylinderPuzzle", None, clues, events, [no_method()],
                          "sounds/puzzles/dial_click.ogg", "sounds/puzzles/dial_reset.ogg", fields)
    lock = obj("CylinderLock", (0.15, 1.3, 2.17), (0, 0, 0), comps, drums + case + marker_and_camera((0, 0), 0.55, FEEDBACK_CYLINDERS) + [clue_box(path, clues)])
    # The door between both locks: a leaf on a hinge at its west edge that swings into the cellar. The scene's
    # instancing line locks it on both locks' solved state and points the passage trigger at the ending screen.
    leaf = obj("Leaf_Pivot", (-0.45, 0, 0), components=[
        {"type": "PhysicsBody", "fields": {"useGravity": False, "mass": 30}},
        {"type": "BoxCollider", "fields": {"center": [0.45, 1.0, 0], "size": [0.88, 2.0, 0.06]}},
        {"type": "HingeJoint", "fields": {"axis": [0, 1, 0], "useLimits": True}}], children=[
        obj("Leaf", (0.45, 1.0, 0), components=[box((0.9, 2.0, 0.06), WOOD)]),
        obj("Band_Upper", (0.45, 1.6, -0.035), components=[box((0.9, 0.06, 0.01), IRON)]),
        obj("Band_Lower", (0.45, 0.4, -0.035), components=[box((0.9, 0.06, 0.01), IRON)]),
        obj("Ring", (0.8, 1.0, -0.04), components=[box((0.06, 0.06, 0.01), IRON, shape="cylinder")]),
        obj("Icon", (0.8, 1.0, -0.06), tag="InteractObject", layer="Interact", components=[
            {"type": "BoxCollider", "fields": {"size": [0.12, 0.16, 0.04], "isTrigger": True}},
            {"type": "TextProperties", "fields": {"editorType": 3, "managerID": FEEDBACK_DOOR, "b_UIButtonShowTitle": True}}]),
    ])
    leaf["layer"] = "Movable"
    door = obj("Cellar_Door", (-0.6, 0, 2.18), components=[
        {"type": "AudioSource", "fields": {"playOnAwake": False, "spatialBlend": 1}},
        {"type": "objTranslateRotate", "fields": {
            "movementType": 0, "movementAxis": 1, "objPivot": "/Cellar_Door/Leaf_Pivot",
            "endPosition": 95, "doorOpen": False, "openInward": False, "doorPivotLeft": True,
            "_force": 150, "_targetVelocity": 70, "inventoryIDList": [],
            "b_FocusMode_Desktop": False, "b_FocusMode_Mobile": False,
            "b_feedbackActivated": True, "feedbackIDList": [{"ID": FEEDBACK_DOOR_HELD, "uniqueID": 0}],
            # the routine plays a_Close while the leaf opens (see make_study_movables.py)
            "a_Close": "sounds/movables/hinge_open.ogg", "a_Open": "sounds/movables/lid_close.ogg",
            "a_Locked": "sounds/movables/locked.ogg", "a_Unlocked": "sounds/movables/unlocked.ogg",
            "_audio": {"object": "/Cellar_Door", "component": "AudioSource"}}},
        {"type": "SaveData", "fields": {"methodsList": [{"obj": "/Cellar_Door", "scriptRef": "objTranslateRotate", "methodInfoName": "ReturnSaveData"}]}},
    ], children=[
        leaf,
        obj("Frame_Top", (0, 2.04, 0.02), components=[box((1.04, 0.08, 0.1), WOOD_DARK)]),
        obj("Frame_Left", (-0.49, 1.0, 0.02), components=[box((0.08, 2.08, 0.1), WOOD_DARK)]),
        obj("Frame_Right", (0.49, 1.0, 0.02), components=[box((0.08, 2.08, 0.1), WOOD_DARK)]),
        # in the passage behind the door, out of reach while the leaf is shut
        obj("Trigger_Ending", (0, 1.0, 0.62), layer="Ignore Raycast", components=[
            {"type": "BoxCollider", "fields": {"size": [0.8, 1.8, 0.5], "isTrigger": True}},
            {"type": "TriggerManager", "fields": {"TriggerType": 2, "playOnce": True}}]),
    ])
    return {"name": "Cellar_CylinderLock", "transform": {"position": [0, 0, 0]}, "children": [lock, door]}


def main():
    content = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..", "content")
    content = os.path.abspath(content)
    out = os.path.join(content, "templates")
    for name, template in (("Study_SlidingPicture", sliding_picture(content)), ("Cellar_LeverPanel", lever_panel()),
                           ("Cellar_PipesBoard", pipes_board()), ("Cellar_CylinderLock", cylinder_lock())):
        with open(os.path.join(out, name + ".json"), "w", encoding="utf-8") as f:
            json.dump(template, f, ensure_ascii=False, indent=1)
            f.write("\n")
        print(f"wrote templates/{name}.json", file=sys.stderr)


if __name__ == "__main__":
    main()
