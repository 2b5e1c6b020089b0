#!/usr/bin/env python3
"""Builds the cellar's two drag-and-drop boards out of generated shapes and writes them as content JSON:

  content/templates/Cellar_GreatClock.json  the great clock against the east wall; its gears board takes the
                                            small gear from the study's safe and the gears lying on its tray
  content/templates/Cellar_DoorLock.json    the logic lock beside the cellar door: four tumbler pieces to
                                            carry into their places
  content/ui/board_slot.png                 the ring that lights a slot under the pointer

Each template is built around its own origin on the floor, its front facing -z (the player stands at -z);
the scene places and turns it. A board is one puzzle object: the access conditions, the solved actions, the
focus camera, the drag-and-drop selection, the board component and its save hook, with below it the slot
markers (a ring sprite, a box on the "PuzzleSlot" layer, the pivot as first child), the homes with their
pieces (first child: a body without gravity, a convex trigger mesh on the "PuzzleObject" layer), the icon,
the clue box and the focus view.

Run from the repository root:  python3 tools/scenery/make_cellar_boards.py [output-folder]
"""
import json
import math
import os
import struct
import sys
import zlib

ROOT = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(ROOT, "content")

SMALL_GEAR_ITEM = 3  # wItem entry of the small gear that the study's safe holds
# wFeedback entries of the boards' icon titles (tools/textlists/make_text_lists.py)
FEEDBACK_GREAT_CLOCK, FEEDBACK_LOGIC_LOCK = 16, 17


def icon_title(entry):
    """The name the icon shows beside it, from the feedback text list, in the current language."""
    return {"type": "TextProperties", "fields": {"editorType": 3, "managerID": entry, "b_UIButtonShowTitle": True}}


WOOD_DARK = "#2E1C10FF"
WOOD = "#4A2F1BFF"
WOOD_MID = "#6B4528FF"
BRASS = "#B48C42FF"
BRASS_DARK = "#7A5E2CFF"
GOLD = "#C9A04EFF"
PLATE = "#4E3B22FF"
COPPER = "#A0603AFF"
STEEL = "#8E9096FF"
IRON = "#2A2A2CFF"
DIAL = "#E4D8B8FF"
# the cylinder lock's solution, drum by drum: green, blue, white, gold
LOCK_SYMBOLS = ["#3C8A4AFF", "#2F5FA8FF", "#E8E0D0FF", "#D8A83AFF"]
INK = "#141418FF"
LOCK_PLATE = "#3A3A3EFF"
SLOT_RING = "ui/board_slot.png"
SLOT_TINT = "#FFD27AFF"


def r3(v):
    return [round(float(x), 4) for x in v]


def mesh(size, color, shape="box", emission=None):
    m = {"color": color}
    if emission:
        m["emission"] = emission
    return {"type": "MeshRenderer", "fields": {"shape": shape, "size": r3(size), "material": m}}


def obj(name, pos, components=(), children=(), euler=None, tag=None, layer=None, active=True, scale=None):
    o = {"name": name}
    if tag:
        o["tag"] = tag
    if layer:
        o["layer"] = layer
    if not active:
        o["active"] = False
    t = {"position": r3(pos)}
    if euler:
        t["euler"] = r3(euler)
    if scale:
        t["scale"] = r3(scale)
    o["transform"] = t
    if components:
        o["components"] = list(components)
    if children:
        o["children"] = list(children)
    return o


def box(name, pos, size, color, collider=False, euler=None):
    comps = [mesh(size, color)]
    if collider:
        comps.append({"type": "BoxCollider", "fields": {"size": r3(size)}})
    return obj(name, pos, comps, euler=euler)


def disc(name, pos, diameter, thickness, color, emission=None):
    """A cylinder whose axis is the object's z (it faces the player)."""
    return obj(name, pos, [mesh((diameter, thickness, diameter), color, "cylinder", emission)], euler=[90, 0, 0])


def prism_collider(radius, thickness, sides=12):
    """A convex n-sided prism in the x-y plane (axis z), with outward triangles for the carried, solid state."""
    v, idx = [], []
    for k in range(sides):
        a = 2 * math.pi * k / sides
        for z in (-thickness / 2, thickness / 2):
            v.append([round(radius * math.cos(a), 4), round(radius * math.sin(a), 4), round(z, 4)])
    front, back = len(v), len(v) + 1
    v.append([0, 0, round(-thickness / 2, 4)])
    v.append([0, 0, round(thickness / 2, 4)])

    def tri(a, b, c, outward):
        pa, pb, pc = v[a], v[b], v[c]
        u = [pb[i] - pa[i] for i in range(3)]
        w = [pc[i] - pa[i] for i in range(3)]
        n = [u[1] * w[2] - u[2] * w[1], u[2] * w[0] - u[0] * w[2], u[0] * w[1] - u[1] * w[0]]
        if sum(n[i] * outward[i] for i in range(3)) < 0:
            b, c = c, b
        idx.extend([a, b, c])

    for k in range(sides):
        k2 = (k + 1) % sides
        f0, b0, f1, b1 = 2 * k, 2 * k + 1, 2 * k2, 2 * k2 + 1
        a = 2 * math.pi * (k + 0.5) / sides
        out = [math.cos(a), math.sin(a), 0]
        tri(f0, f1, b0, out)
        tri(b0, f1, b1, out)
        tri(front, f0, f1, [0, 0, -1])
        tri(back, b1, b0, [0, 0, 1])
    return {"type": "MeshCollider", "fields": {"vertices": v, "indices": idx, "convex": True, "isTrigger": True}}


def piece_body(collider):
    return [{"type": "PhysicsBody", "fields": {"useGravity": False, "mass": 0.2}}, collider]


# ---------------------------------------------------------------- the great clock

# Slots of the going train, left to right on the plate, then the decoy above: the axis type (0 a thick
# brass arbor, 1 a thin steel pin), the gear type that satisfies the slot, the radius of the gear that
# belongs there, decoy, turning direction. Gear i belongs on slot i.
PLATE_Y = 1.06
CLOCK_SLOTS = [
    # x, y, axis, type, radius, decoy, turns right
    (-0.22, 0.00, 0, 0, 0.110, False, True),    # the great wheel, fixed from the start
    (-0.04, 0.00, 0, 1, 0.070, False, False),   # the brass wheel from the tray
    (0.075, 0.00, 1, 2, 0.045, False, True),    # the small gear from the study's safe
    (0.20, 0.00, 0, 3, 0.080, False, False),    # the copper wheel from the tray
    (0.075, 0.155, 1, 4, 0.045, True, False),   # a spare pin that drives nothing
]
# The pieces: colour, radius, teeth, axis, type, fixed, home (x on the tray; None: fixed on its slot).
CLOCK_GEARS = [
    ("great wheel", GOLD, 0.110, 22, 0, 0, True, None),
    ("brass wheel", BRASS, 0.070, 14, 0, 1, False, -0.20),
    ("small gear", BRASS, 0.045, 10, 1, 2, False, -0.02),
    ("copper wheel", COPPER, 0.080, 16, 0, 3, False, 0.13),
    ("steel pinion", STEEL, 0.045, 9, 1, 4, False, 0.27),
]
TRAY_Y, TRAY_Z = 0.80, -0.10


def gear_visual(colour, radius, teeth, axis, thickness=0.012):
    hub = IRON if axis == 0 else STEEL
    parts = [disc("Wheel", (0, 0, 0), 2 * radius * 0.86, thickness, colour),
             disc("Hub", (0, 0, -0.002), 0.034 if axis == 0 else 0.018, thickness + 0.006, hub),
             disc("Rim", (0, 0, -0.001), 2 * radius * 0.62, thickness + 0.002, BRASS_DARK if colour != BRASS_DARK else WOOD_MID)]
    depth = 0.018 if radius > 0.06 else 0.013
    width = 2 * math.pi * radius / teeth * 0.5
    for k in range(teeth):
        a = 2 * math.pi * k / teeth
        rr = radius * 0.86 + depth / 2 - 0.002
        parts.append(obj("Tooth_%02d" % k, (rr * math.cos(a), rr * math.sin(a), 0),
                         [mesh((width, depth, thickness), colour)], euler=[0, 0, math.degrees(a) - 90]))
    for k in range(4):  # spokes cut as dark windows between the rim and the hub
        a = math.pi / 4 + k * math.pi / 2
        rr = radius * 0.43
        parts.append(disc("Window_%d" % k, (rr * math.cos(a), rr * math.sin(a), -0.0075), radius * 0.28, 0.001, INK))
    return parts


def arbor(axis):
    if axis == 0:
        return [disc("Arbor", (0, 0, 0.006), 0.026, 0.03, IRON), disc("Arbor_Cap", (0, 0, -0.011), 0.03, 0.004, BRASS_DARK)]
    return [disc("Pin", (0, 0, 0.006), 0.011, 0.034, STEEL), disc("Pin_Cap", (0, 0, -0.012), 0.014, 0.003, STEEL)]


def great_clock():
    root = "/GearsBoard"
    slots, homes = [], []
    for i, (x, y, axis, _type, radius, _decoy, _right) in enumerate(CLOCK_SLOTS):
        ring = 2 * radius + 0.05
        slots.append(obj("Slot_%d" % i, (x, PLATE_Y + y, -0.006), tag="PuzzleRefPosition", layer="PuzzleSlot", components=[
            {"type": "SpriteRenderer", "fields": {"sprite": SLOT_RING, "size": [ring, ring], "color": SLOT_TINT[:-2] + "00"}},
            {"type": "BoxCollider", "fields": {"size": r3((2 * radius, 2 * radius, 0.01))}},
        ], children=[obj("Pivot_%d" % i, (0, 0, -0.014), children=arbor(axis))]))
    pop_up = None
    for i, (label, colour, radius, teeth, axis, gtype, fixed, hx) in enumerate(CLOCK_GEARS):
        home_pos = (CLOCK_SLOTS[i][0], PLATE_Y + CLOCK_SLOTS[i][1], -0.02) if fixed else (hx, TRAY_Y + radius, TRAY_Z)
        small = gtype == 2
        piece = obj("Gear_%d" % i, (0, 0, 0), tag="PuzzleObject", layer="PuzzleObject", active=not small,
                    components=piece_body(prism_collider(radius * 0.98, 0.014)) + [{"type": "GearCheckCollision"}],
                    children=gear_visual(colour, radius, teeth, axis))
        if small:
            pop_up = root + "/Home_%d/Gear_%d" % (i, i)
        homes.append(obj("Home_%d" % i, home_pos, components=[
            {"type": "Gear", "fields": {"i_GearType": gtype, "i_AxisType": axis}}], children=[piece]))
    n = len(CLOCK_SLOTS)
    clue = clue_box(root, [
        ("The clock's going train has an empty pin and two bare arbors. Its gears lie on the tray below.",
         "Le rouage de l'horloge a une goupille vide et deux arbres nus. Ses roues sont sur le plateau, en dessous."),
        ("A thick arbor takes only a wheel with a wide hub; the thin pins take only the small pinions.",
         "Un arbre épais ne prend qu'une roue à gros moyeu ; les goupilles fines ne prennent que les petits pignons."),
        ("Each wheel must just touch its neighbour. The small gear from the study's safe goes between the brass and the copper wheels; the pin above them drives nothing.",
         "Chaque roue doit juste toucher sa voisine. Le petit engrenage du coffre du bureau va entre la roue de laiton et celle de cuivre ; la goupille du dessus n'entraîne rien."),
    ])
    board = obj("GearsBoard", (0, 0, 0), components=[
        {"type": "AudioSource", "fields": {"playOnAwake": False, "spatialBlend": 1}},
        {"type": "focusCamEffect", "fields": {"targetFocusCamera": "/FocusView_Gears"}},
        # No double-tap exit on the boards: a touch player drops a piece and taps the next one at once, which
        # would read as a double tap and leave the board; the exit button leaves it instead.
        {"type": "conditionsToAccessThePuzzle", "fields": {"inventoryIDList": [{"ID": SMALL_GEAR_ITEM, "uniqueID": 0}],
                                                           "b_ActivateDoubleTapIcon": False}},
        {"type": "actionsWhenPuzzleIsSolved", "fields": {
            "a_puzzleSolved": "sounds/boards/clock_runs.ogg", "a_puzzleSolvedVolume": 0.6,
            "objectActivatedWhenPuzzleIsSolved": "/Dial/Dial_Lamp",
            "listOfEvent": [{"duration": 2.6}]}},
        {"type": "DragAndDrop", "fields": {
            "myLayer": ["PuzzleObject"], "myLayer2": ["PuzzleSlot"], "puzzleObjectDetectionIsActivated": True,
            "distanceFromTheCamera": 0.42, "refDragAndDropEulerAngle": "/FocusView_Gears"}},
        {"type": "GearsPuzzle", "fields": {
            "myLayer": ["PuzzleObject"],
            "pivotGearList": [root + "/Slot_%d/Pivot_%d" % (i, i) for i in range(n)],
            "GearList": [root + "/Home_%d" % i for i in range(n)],
            "AxisTypeList": [s[2] for s in CLOCK_SLOTS],
            "GearsTypeList": [s[3] for s in CLOCK_SLOTS],
            "GearsUseOrFakeList": [s[5] for s in CLOCK_SLOTS],
            "AxisRotationRight": [s[6] for s in CLOCK_SLOTS],
            "GearsInitPositionWhenStart": [not g[6] for g in CLOCK_GEARS],
            "GearsPositionList": [-1] * n,
            "iconPosition": root + "/Icon",
            "popUpObject": pop_up,
            "a_Reset": "sounds/boards/board_reset.ogg", "a_ResetVolume": 0.7}},
        {"type": "SaveData", "fields": {"methodsList": [{"obj": root, "scriptRef": "GearsPuzzle", "methodInfoName": "ReturnSaveData"}]}},
    ], children=[
        obj("a_TakeObject", (0, PLATE_Y, -0.1), components=[
            {"type": "AudioSource", "fields": {"clip": "sounds/boards/piece_take.ogg", "playOnAwake": False, "volume": 0.7, "spatialBlend": 1}}]),
        obj("Icon", (0, PLATE_Y, -0.12), tag="PuzzleIcon", layer="Interact",
            components=[{"type": "BoxCollider", "fields": {"size": [0.5, 0.4, 0.04], "isTrigger": True}},
                        icon_title(FEEDBACK_GREAT_CLOCK)]),
        clue,
    ] + slots + homes)

    case = obj("Case", (0, 0, 0), children=[
        box("Plinth", (0, 0.06, 0), (0.86, 0.12, 0.44), WOOD_DARK, collider=True),
        box("Back", (0, 1.2, 0.19), (0.8, 2.2, 0.04), WOOD, collider=True),
        box("Side_Left", (-0.38, 1.2, 0), (0.06, 2.2, 0.4), WOOD_MID, collider=True),
        box("Side_Right", (0.38, 1.2, 0), (0.06, 2.2, 0.4), WOOD_MID, collider=True),
        box("Hood", (0, 2.34, 0), (0.9, 0.12, 0.46), WOOD_DARK, collider=True),
        box("Crown", (0, 2.45, 0.02), (0.7, 0.1, 0.36), WOOD_MID),
        box("Trunk_Door", (0, 0.42, -0.19), (0.7, 0.6, 0.03), WOOD, collider=True),
        box("Trunk_Moulding", (0, 0.74, -0.2), (0.74, 0.04, 0.05), WOOD_DARK),
        box("Tray", (0, TRAY_Y - 0.015, -0.09), (0.68, 0.03, 0.2), WOOD_DARK, collider=True),
        box("Tray_Lip", (0, TRAY_Y + 0.005, -0.185), (0.68, 0.04, 0.012), BRASS_DARK),
        box("Plate", (0, PLATE_Y + 0.06, 0.012), (0.66, 0.42, 0.012), PLATE, collider=True),
        box("Plate_Frame_Top", (0, PLATE_Y + 0.285, -0.005), (0.7, 0.03, 0.03), WOOD_DARK),
        box("Plate_Frame_Bottom", (0, PLATE_Y - 0.165, -0.005), (0.7, 0.03, 0.03), WOOD_DARK),
        box("Waist", (0, 1.44, -0.17), (0.7, 0.1, 0.06), WOOD_DARK, collider=True),
    ])
    dial = obj("Dial", (0, 1.86, -0.175), children=[
        disc("Face", (0, 0, 0), 0.5, 0.02, DIAL),
        disc("Bezel", (0, 0, 0.004), 0.56, 0.018, BRASS),
        obj("Hand_Hour", (0, 0.05, -0.014), [mesh((0.018, 0.12, 0.004), INK)], euler=[0, 0, -60]),
        obj("Hand_Minute", (0, 0.08, -0.016), [mesh((0.01, 0.18, 0.004), INK)], euler=[0, 0, 20]),
        disc("Hand_Pin", (0, 0, -0.018), 0.02, 0.006, BRASS),
        # Lit when the clock runs, with the cylinder lock's four symbols on a plate below the hands (the
        # colours and the drums' order of tools/scenery/make_board_puzzles.py's lock, left to right).
        obj("Dial_Lamp", (0, 0, -0.3), active=False, components=[
            {"type": "Light", "fields": {"type": "Point", "color": "#FFD890FF", "intensity": 0.8, "range": 1.4}}], children=[
            box("Symbol_Plate", (0, -0.1, 0.284), (0.2, 0.05, 0.004), INK)] + [
            obj("Symbol_%d" % i, ((i - 1.5) * 0.045, -0.1, 0.281), [mesh((0.034, 0.03, 0.003), colour, emission="#000000FF")])
            for i, colour in enumerate(LOCK_SYMBOLS)]),
    ] + [obj("Mark_%02d" % k, (0.21 * math.sin(k * math.pi / 6), 0.21 * math.cos(k * math.pi / 6), -0.012),
             [mesh((0.012, 0.03 if k % 3 == 0 else 0.018, 0.003), INK)], euler=[0, 0, -k * 30]) for k in range(12)])
    focus = obj("FocusView_Gears", (0, PLATE_Y + 0.02, -0.66))
    return {"name": "Cellar_GreatClock", "transform": {"position": [0, 0, 0]},
            "children": [case, dial, board, focus]}


# ---------------------------------------------------------------- the door's logic lock

# Four tumbler places in a row: the shape of the place (0 square, 1 round) and the notch count it needs
# (the brass marks above each place). The tumblers lie in the rack below; tumbler i belongs in place i.
LOCK_Y = 1.18
LOCK_SLOTS = [
    # x, axis, type, decoy
    (-0.15, 0, 2, False),
    (-0.05, 1, 1, False),
    (0.05, 0, 3, False),
    (0.15, 1, 2, False),
]
LOCK_PIECES = [
    # axis, type, colour, home x
    (0, 2, BRASS, -0.15),
    (1, 1, STEEL, -0.05),
    (0, 3, BRASS, 0.05),
    (1, 2, STEEL, 0.15),
]
RACK_Y = 0.98


def tumbler(axis, notches, colour):
    shape = "box" if axis == 0 else "cylinder"
    body = obj("Body", (0, 0, 0), [mesh((0.06, 0.014, 0.06) if axis else (0.06, 0.06, 0.014), colour, shape)],
               euler=[90, 0, 0] if axis else None)
    parts = [body]
    for k in range(notches):
        x = (k - (notches - 1) / 2) * 0.014
        parts.append(obj("Notch_%d" % k, (x, 0.016, -0.008), [mesh((0.007, 0.016, 0.004), INK)]))
    return parts


def door_lock():
    root = "/LogicBoard"
    slots, homes = [], []
    for i, (x, axis, _t, _d) in enumerate(LOCK_SLOTS):
        hole = obj("Hole", (0, 0, 0.006), [mesh((0.066, 0.004, 0.066) if axis else (0.066, 0.066, 0.004), INK,
                                                "cylinder" if axis else "box")], euler=[90, 0, 0] if axis else None)
        rim = obj("Rim", (0, 0, 0.009), [mesh((0.08, 0.004, 0.08) if axis else (0.08, 0.08, 0.004), BRASS_DARK,
                                              "cylinder" if axis else "box")], euler=[90, 0, 0] if axis else None)
        slots.append(obj("Place_%d" % i, (x, LOCK_Y, -0.004), tag="PuzzleRefPosition", layer="PuzzleSlot", components=[
            {"type": "SpriteRenderer", "fields": {"sprite": SLOT_RING, "size": [0.1, 0.1], "color": SLOT_TINT[:-2] + "00"}},
            {"type": "BoxCollider", "fields": {"size": [0.07, 0.07, 0.01]}},
        ], children=[obj("Pivot_%d" % i, (0, 0, -0.012)), hole, rim]))
    for i, (axis, ltype, colour, hx) in enumerate(LOCK_PIECES):
        piece = obj("Tumbler_%d" % i, (0, 0, 0), tag="PuzzleObject", layer="PuzzleObject",
                    components=piece_body(prism_collider(0.03, 0.016, 8)) + [{"type": "LogicCheckCollision"}],
                    children=tumbler(axis, ltype, colour))
        homes.append(obj("Rack_%d" % i, (hx, RACK_Y, -0.03), components=[
            {"type": "Logic", "fields": {"i_LogicType": ltype, "i_AxisType": axis}}], children=[piece]))
    n = len(LOCK_SLOTS)
    clue = clue_box(root, [
        ("The lock wants four tumblers. Square places take square tumblers, round places round ones.",
         "La serrure veut quatre gorges. Les places carrées prennent les gorges carrées, les rondes les rondes."),
        ("Count the notches: the marks above each place say how many its tumbler has.",
         "Comptez les encoches : les traits au-dessus de chaque place disent combien sa gorge en porte."),
    ])
    marks = []
    for i, (x, _a, t, _d) in enumerate(LOCK_SLOTS):
        for k in range(t):
            marks.append(obj("Mark_%d_%d" % (i, k), (x + (k - (t - 1) / 2) * 0.014, LOCK_Y + 0.065, -0.004),
                             [mesh((0.006, 0.022, 0.003), BRASS)]))
    board = obj("LogicBoard", (0, 0, 0), components=[
        {"type": "AudioSource", "fields": {"playOnAwake": False, "spatialBlend": 1}},
        {"type": "focusCamEffect", "fields": {"targetFocusCamera": "/FocusView_Lock"}},
        {"type": "conditionsToAccessThePuzzle", "fields": {"inventoryIDList": [], "b_ActivateDoubleTapIcon": False}},
        {"type": "actionsWhenPuzzleIsSolved", "fields": {
            "a_puzzleSolved": "sounds/boards/lock_opens.ogg", "a_puzzleSolvedVolume": 0.7,
            "objectActivatedWhenPuzzleIsSolved": "/Lamp_Open",
            "listOfEvent": [{"duration": 0.8}]}},
        {"type": "DragAndDrop", "fields": {
            "myLayer": ["PuzzleObject"], "myLayer2": ["PuzzleSlot"], "puzzleObjectDetectionIsActivated": True,
            "distanceFromTheCamera": 0.36, "refDragAndDropEulerAngle": "/FocusView_Lock"}},
        {"type": "LogicsPuzzle", "fields": {
            "myLayer": ["PuzzleObject"],
            "pivotLogicList": [root + "/Place_%d/Pivot_%d" % (i, i) for i in range(n)],
            "LogicList": [root + "/Rack_%d" % i for i in range(n)],
            "AxisTypeList": [s[1] for s in LOCK_SLOTS],
            "LogicsTypeList": [s[2] for s in LOCK_SLOTS],
            "LogicsUseOrFakeList": [s[3] for s in LOCK_SLOTS],
            "LogicsInitPositionWhenStart": [True] * n,
            "LogicsPositionList": [-1] * n,
            "iconPosition": root + "/Icon",
            "a_Reset": "sounds/boards/board_reset.ogg", "a_ResetVolume": 0.7}},
        {"type": "SaveData", "fields": {"methodsList": [{"obj": root, "scriptRef": "LogicsPuzzle", "methodInfoName": "ReturnSaveData"}]}},
    ], children=[
        obj("a_TakeObject", (0, LOCK_Y, -0.1), components=[
            {"type": "AudioSource", "fields": {"clip": "sounds/boards/piece_take.ogg", "playOnAwake": False, "volume": 0.7, "spatialBlend": 1}}]),
        obj("Icon", (0, 1.1, -0.06), tag="PuzzleIcon", layer="Interact",
            components=[{"type": "BoxCollider", "fields": {"size": [0.42, 0.36, 0.04], "isTrigger": True}},
                        icon_title(FEEDBACK_LOGIC_LOCK)]),
        clue,
    ] + slots + homes + marks)
    plate = obj("Lock_Case", (0, 0, 0), children=[
        box("Plate", (0, 1.1, 0.012), (0.44, 0.36, 0.02), LOCK_PLATE, collider=True),
        box("Frame_Top", (0, 1.29, 0.0), (0.48, 0.025, 0.04), BRASS_DARK),
        box("Frame_Bottom", (0, 0.91, 0.0), (0.48, 0.025, 0.04), BRASS_DARK),
        box("Frame_Left", (-0.235, 1.1, 0.0), (0.025, 0.4, 0.04), BRASS_DARK),
        box("Frame_Right", (0.235, 1.1, 0.0), (0.025, 0.4, 0.04), BRASS_DARK),
        box("Rack", (0, RACK_Y - 0.045, -0.035), (0.4, 0.012, 0.07), BRASS_DARK),
        obj("Lamp", (0.19, 1.26, -0.01), [mesh((0.02, 0.01, 0.02), "#402020FF", "cylinder")], euler=[90, 0, 0]),
    ])
    lamp = obj("Lamp_Open", (0.19, 1.26, -0.016), active=False, components=[
        mesh((0.022, 0.01, 0.022), "#80FF90FF", "cylinder", emission="#60FF80FF"),
        {"type": "Light", "fields": {"type": "Point", "color": "#90FFA0FF", "intensity": 0.5, "range": 0.8}}], euler=[90, 0, 0])
    focus = obj("FocusView_Lock", (0, 1.12, -0.55))
    return {"name": "Cellar_DoorLock", "transform": {"position": [0, 0, 0]}, "children": [plate, board, lamp, focus]}


def clue_box(root, clues):
    path = root + "/ClueBox"
    return obj("ClueBox", (0, 0, 0), components=[
        {"type": "Tulm_Clue", "fields": {"clueList": [{"txt_Clue": [en, fr], "b_Lock": True} for en, fr in clues]}},
        {"type": "isObjectActivated", "fields": {"firstTimeEnabledObject": True,
                                                 "methodsListSaveExtend": [{"obj": path, "scriptRef": "Tulm_Clue", "methodInfoName": "Tulm_SaveData"}],
                                                 "methodsListSaveExtendLoadProcess": [{"obj": path, "scriptRef": "Tulm_Clue", "methodInfoName": "Tulm_InitClue"}]}},
        {"type": "SaveData", "fields": {"methodsList": [{"obj": path, "scriptRef": "isObjectActivated", "methodInfoName": "ReturnSaveData"}]}},
    ])


# ---------------------------------------------------------------- the slot ring sprite

def write_png(path, size, pixel):
    raw = bytearray()
    for y in range(size):
        raw.append(0)
        for x in range(size):
            raw += bytes(pixel(x, y))

    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def ring_pixel(size):
    c = (size - 1) / 2

    def px(x, y):
        d = math.hypot(x - c, y - c) / c
        ring = max(0.0, 1 - abs(d - 0.86) / 0.1)          # a bright ring near the edge
        glow = max(0.0, 1 - d) * 0.35                      # and a soft fill inside it
        a = min(1.0, ring + glow) if d <= 1 else 0.0
        return (255, 255, 255, int(round(a * 255)))
    return px


def write(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False, indent=1)
        f.write("\n")


if __name__ == "__main__":
    write(os.path.join(OUT, "templates", "Cellar_GreatClock.json"), great_clock())
    write(os.path.join(OUT, "templates", "Cellar_DoorLock.json"), door_lock())
    os.makedirs(os.path.join(OUT, "ui"), exist_ok=True)
    write_png(os.path.join(OUT, "ui", "board_slot.png"), 64, ring_pixel(64))
    print("cellar boards written under", OUT, file=sys.stderr)
