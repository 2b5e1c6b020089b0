#!/usr/bin/env python3
"""Writes the study's keypad safe as content templates:
- content/templates/Study_KeypadSafe.json: a steel wall safe on a wooden shelf by the south wall. Its door
  (left part of the front, hinged on its left edge) opens outward when the keypad on the right part of the
  front takes the code from the clockmaker's diary page (1884). The keypad is a puzzle: keys "0".."9" and the
  reset key "btnPuzzleReset" are pieces on the layer "PuzzleObject", its display text is pinned over the
  display by KeypadDisplay, and its clue box holds three clues (English and French) that unlock in order.
  Inside lies the small gear, an item. The door, the keypad, the clue box and the gear each keep their state
  through a SaveData hook.
- content/templates/items/Model_SmallGear.json: the gear as the 3D viewer shows it.
The key faces are textures drawn by tools/ui_sprites/make_puzzle_sprites.py; the sounds come from
tools/sounds/make_puzzle_sounds.sh. Positions are local to the template root, which Level1 places at the wall
(the safe's back on the wall, its front facing the room along +z)."""
import json
import math
import os

ROOT = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "content", "templates")

STEEL, STEEL_DARK, BRASS, DARK_WOOD, DISPLAY = "#4E555CFF", "#33383EFF", "#B48C42FF", "#4A2F1BFF", "#143A22FF"
CODE = "1884"
SMALL_GEAR_ITEM = 3  # wItem entry of the small gear
FEEDBACK_SAFE_TITLE = 8  # wFeedback entry: the icon's title
KEY_ROWS = [["1", "2", "3"], ["4", "5", "6"], ["7", "8", "9"], ["btnPuzzleReset", "0", None]]

CLUES = [
    ("The clockmaker never trusted her memory: she wrote the code down somewhere in this study.",
     "L'horlogère ne se fiait pas à sa mémoire : elle a noté le code quelque part dans ce bureau."),
    ("Read her diary page again: it speaks of the safe's new code.",
     "Relisez sa page de journal : elle parle du nouveau code du coffre."),
    ("The code is the year the great clock first struck: 1 8 8 4.",
     "Le code est l'année où la grande horloge a sonné pour la première fois : 1 8 8 4."),
]


def mesh(size, color, shape="box", texture=None, emission=None, static=False):
    m = {"color": color}
    if texture:
        m["texture"] = texture
    if emission:
        m["emission"] = emission
    f = {"shape": shape, "size": list(size), "material": m}
    if static:
        f["isStatic"] = True
    return {"type": "MeshRenderer", "fields": f}


def obj(name, pos, components=(), children=(), euler=None, tag=None, layer=None, active=True):
    o = {"name": name}
    if tag:
        o["tag"] = tag
    if layer:
        o["layer"] = layer
    if not active:
        o["active"] = False
    o["transform"] = {"position": [round(v, 4) for v in pos]}
    if euler:
        o["transform"]["euler"] = list(euler)
    if components:
        o["components"] = list(components)
    if children:
        o["children"] = list(children)
    return o


def slab(name, pos, size, color=STEEL, collider=True):
    comps = [mesh(size, color, static=True)]
    if collider:
        comps.append({"type": "BoxCollider", "fields": {"size": list(size)}})
    return obj(name, pos, comps)


def audio():
    return {"type": "AudioSource", "fields": {"playOnAwake": False, "spatialBlend": 1}}


def hook(path, script):
    return {"type": "SaveData", "fields": {"methodsList": [{"obj": path, "scriptRef": script, "methodInfoName": "ReturnSaveData"}]}}


def body():
    """The steel box: back, sides, top, bottom, the partition between the compartment and the keypad, and the
    keypad's front plate; the shelf and its brackets below."""
    return obj("Body", (0, 0, 0), children=[
        slab("Back", (0, 1.25, 0.015), (0.66, 0.46, 0.03), STEEL_DARK),
        slab("Side_Left", (0.315, 1.25, 0.17), (0.03, 0.46, 0.34)),
        slab("Side_Right", (-0.315, 1.25, 0.17), (0.03, 0.46, 0.34)),
        slab("Top", (0, 1.465, 0.17), (0.6, 0.03, 0.34)),
        slab("Bottom", (0, 1.035, 0.17), (0.6, 0.03, 0.34)),
        slab("Partition", (-0.015, 1.25, 0.17), (0.03, 0.4, 0.34)),
        slab("Front_Keypad", (-0.165, 1.25, 0.33), (0.27, 0.4, 0.02)),
        slab("Inside_Floor", (0.15, 1.052, 0.17), (0.3, 0.004, 0.3), "#2B3A2EFF", collider=False),
        slab("Shelf", (0, 1.005, 0.2), (0.76, 0.03, 0.4), DARK_WOOD),
        slab("Bracket_Left", (0.3, 0.92, 0.06), (0.03, 0.14, 0.1), DARK_WOOD, collider=False),
        slab("Bracket_Right", (-0.3, 0.92, 0.06), (0.03, 0.14, 0.1), DARK_WOOD, collider=False),
    ])


def door():
    """The door over the compartment, on a hinge along its left edge (+x), opening outward into the room."""
    pivot = obj("Door_Pivot", (0.3, 1.25, 0.3275), layer="Movable", components=[
        {"type": "PhysicsBody", "fields": {"useGravity": False, "mass": 6}},
        {"type": "BoxCollider", "fields": {"center": [-0.15, 0, 0], "size": [0.3, 0.4, 0.025]}},
        {"type": "HingeJoint", "fields": {"axis": [0, 1, 0], "useLimits": True}},
    ], children=[
        obj("Plate", (-0.15, 0, 0), [mesh((0.296, 0.396, 0.025), STEEL)]),
        # The closed door hides what lies inside from the player's detector (its line of sight stops on this
        # layer); the slab stays clear of the safe's walls as the door turns.
        obj("Sight_Blocker", (-0.15, 0, 0), layer="RayBlocker", components=[{"type": "BoxCollider", "fields": {"size": [0.25, 0.35, 0.01]}}]),
        obj("Inset", (-0.15, 0, 0.0135), [mesh((0.25, 0.35, 0.002), STEEL_DARK)]),
        obj("Wheel", (-0.2, 0, 0.026), [mesh((0.09, 0.012, 0.09), BRASS, shape="cylinder")], euler=[90, 0, 0]),
        obj("Wheel_Hub", (-0.2, 0, 0.034), [mesh((0.03, 0.016, 0.03), STEEL_DARK, shape="cylinder")], euler=[90, 0, 0]),
        obj("Hinge_Upper", (0.004, 0.14, 0.0), [mesh((0.014, 0.06, 0.03), STEEL_DARK, shape="cylinder")]),
        obj("Hinge_Lower", (0.004, -0.14, 0.0), [mesh((0.014, 0.06, 0.03), STEEL_DARK, shape="cylinder")]),
    ])
    mover = {"type": "objTranslateRotate", "fields": {
        "movementType": 0, "movementAxis": 1, "objPivot": "/Safe_Door/Door_Pivot", "endPosition": 100,
        "doorPivotLeft": True, "openInward": False, "_force": 60, "_targetVelocity": 90,
        "inventoryIDList": [], "b_FocusMode_Desktop": False, "b_FocusMode_Mobile": False,
        "a_Close": "sounds/movables/hinge_open.ogg", "_audio": {"object": "/Safe_Door", "component": "AudioSource"}}}
    return obj("Safe_Door", (0, 0, 0), [audio(), mover, hook("/Safe_Door", "objTranslateRotate")], [pivot])


def keys():
    pieces = []
    for r, row in enumerate(KEY_ROWS):
        for c, name in enumerate(row):
            if name is None:
                continue
            texture = "textures/keypad/key_%s.png" % ("reset" if name == "btnPuzzleReset" else name)
            pieces.append(obj(name, (0.065 - c * 0.065, 0.05 - r * 0.06, 0.012), tag="PuzzleObject", layer="PuzzleObject",
                              components=[mesh((0.052, 0.046, 0.012), "#FFFFFFFF", texture=texture),
                                          {"type": "BoxCollider", "fields": {"size": [0.056, 0.05, 0.016]}}]))
    return pieces


def clue_box():
    clues = [{"txt_Clue": [en, fr], "b_Lock": True} for en, fr in CLUES]
    return obj("ClueBox", (0, 0, 0), [
        {"type": "Tulm_Clue", "fields": {"clueList": clues}},
        {"type": "isObjectActivated", "fields": {"firstTimeEnabledObject": True,
            "methodsListSaveExtend": [{"obj": "/Keypad/ClueBox", "scriptRef": "Tulm_Clue", "methodInfoName": "Tulm_SaveData"}],
            "methodsListSaveExtendLoadProcess": [{"obj": "/Keypad/ClueBox", "scriptRef": "Tulm_Clue", "methodInfoName": "Tulm_InitClue"}]}},
        hook("/Keypad/ClueBox", "isObjectActivated"),
    ])


def keypad():
    """The puzzle: the keypad on the front plate, with its focus view, access conditions, solved sequence
    (the door opens) and save hook."""
    tiles = ["/Keypad/%d" % k for k in range(10)]
    comps = [
        audio(),
        {"type": "focusCamEffect", "fields": {"b_Child": True, "targetFocusCamera": "/FocusView"}},
        # Keys tapped in a row would read as a double tap: touch players leave by the exit button instead.
        {"type": "conditionsToAccessThePuzzle", "fields": {"inventoryIDList": [], "b_ActivateDoubleTapIcon": False}},
        {"type": "actionsWhenPuzzleIsSolved", "fields": {
            "a_puzzleSolved": "sounds/puzzles/safe_solved.ogg", "a_puzzleSolvedVolume": 0.6,
            "listOfEvent": [{"objTranslationOrRotation": {"object": "/Safe_Door", "component": "objTranslateRotate"}, "duration": 1.6}]}},
        {"type": "DigicodePuzzle", "fields": {
            "myLayer": ["PuzzleObject"], "tilesList": tiles, "keyStringList": [str(k) for k in range(10)],
            "resultCode": CODE, "txt_result": {"object": "/Canvas_SafeDisplay/Txt_Code", "component": "Text"},
            "a_KeyPressed": "sounds/puzzles/key.ogg", "a_KeyPressedVolume": 0.7,
            "a_Reset": "sounds/puzzles/reset.ogg", "a_ResetVolume": 0.7,
            "a_WrongCode": "sounds/puzzles/wrong_code.ogg", "a_WrongCodeVolume": 0.8,
            "iconPosition": "/Keypad/Icon"}},
        hook("/Keypad", "DigicodePuzzle"),
    ]
    children = [
        obj("Plate", (0, 0, 0), [mesh((0.22, 0.35, 0.008), BRASS)]),
        obj("Display", (0, 0.115, 0.006), [mesh((0.18, 0.05, 0.006), DISPLAY, emission="#0C2A16FF")]),
        obj("Icon", (0, 0, 0.03), tag="PuzzleIcon", layer="Interact",
            components=[{"type": "BoxCollider", "fields": {"size": [0.2, 0.3, 0.04], "isTrigger": True}},
                        {"type": "TextProperties", "fields": {"editorType": 3, "managerID": FEEDBACK_SAFE_TITLE, "b_UIButtonShowTitle": True}}]),
        clue_box(),
    ] + keys()
    return obj("Keypad", (-0.165, 1.25, 0.344), comps, children)


def display_canvas():
    label = obj("Txt_Code", (0, 0, 0), layer="UI", active=False, components=[
        {"type": "UIRect", "fields": {"sizeDelta": [320, 70]}},
        {"type": "Text", "fields": {"text": "", "fontSize": 40, "alignment": "MiddleCenter", "color": "#8CFFA8FF"}}])
    return obj("Canvas_SafeDisplay", (0, 0, 0), layer="UI", components=[
        {"type": "Canvas", "fields": {"sortOrder": 2}},
        {"type": "KeypadDisplay", "fields": {"anchor": "/Keypad/Display", "label": {"object": "/Canvas_SafeDisplay/Txt_Code", "component": "Text"},
                                           "referenceFontSize": 34, "referenceDistance": 0.62}}], children=[label])


def gear_wheel():
    """The gear's wheel, on the gear's own object (the detector and the save hook look at its renderer)."""
    return mesh((0.07, 0.012, 0.07), BRASS, shape="cylinder")


def gear_parts():
    parts = [obj("Hub", (0, 0.001, 0), [mesh((0.022, 0.014, 0.022), "#7A5E2CFF", shape="cylinder")])]
    for i in range(10):
        a = math.radians(i * 36)
        parts.append(obj("Tooth_%d" % i, (0.038 * math.cos(a), 0, 0.038 * math.sin(a)),
                         [mesh((0.012, 0.012, 0.01), BRASS)], euler=[0, -i * 36, 0]))
    return parts


def small_gear():
    return obj("SmallGear", (0.15, 1.062, 0.16), tag="Item", layer="Interact", euler=[0, 15, 0], components=[
        gear_wheel(),
        {"type": "BoxCollider", "fields": {"size": [0.09, 0.03, 0.09]}},
        {"type": "TextProperties", "fields": {"editorType": 1, "managerID": SMALL_GEAR_ITEM, "b_UIButtonShowTitle": True}},
        {"type": "isObjectActivated", "fields": {"firstTimeEnabledObject": True}},
        hook("/SmallGear", "isObjectActivated"),
    ], children=gear_parts())


def focus_view():
    return obj("FocusView", (-0.02, 1.3, 0.96), euler=[5, 180, 0])


def dumps(o, depth=0):
    """One object per line, its children indented below it."""
    kids = o.get("children")
    head = {k: v for k, v in o.items() if k != "children"}
    text = json.dumps(head, ensure_ascii=False)
    if not kids:
        return text
    pad = "  " * (depth + 1)
    inner = (",\n").join(pad + dumps(c, depth + 1) for c in kids)
    return text[:-1] + ', "children": [\n' + inner + "]}"


def write(path, data):
    with open(path, "w", encoding="utf-8") as f:
        f.write(dumps(data) + "\n")
    print("wrote", os.path.relpath(path, ROOT))


def main():
    safe = obj("Study_KeypadSafe", (0, 0, 0), children=[body(), door(), keypad(), display_canvas(), small_gear(), focus_view()])
    del safe["transform"]
    write(os.path.join(OUT, "Study_KeypadSafe.json"), safe)
    # The viewer's copy names its item entry, like the other item models.
    model = obj("Model_SmallGear", (0, 0, 0), [gear_wheel(), {"type": "TextProperties", "fields": {"editorType": 1, "managerID": SMALL_GEAR_ITEM}}],
                gear_parts())
    write(os.path.join(OUT, "items", "Model_SmallGear.json"), model)


if __name__ == "__main__":
    main()
