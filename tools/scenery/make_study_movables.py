#!/usr/bin/env python3
"""Writes the study's doors, drawers and lids as content templates (content/templates/Study_*.json):
- Study_DeskDrawer: the writing table's drawer, sliding out on one axis, locked until the brass key is owned
  (the key is used up); the diary page lies in its tray and travels with it (shut inside the table, whose
  collider keeps it out of the player's sight);
- Study_WritingBox: a small writing box on the table whose lid turns on a hinge inside a focus view of the desk;
- Study_HallDoor: the door to the hall, bolted from the other side (it stays shut with a feedback line);
- Study_TrapdoorLid: the lid over the cellar hatch, on a hinge along the wall.
Each movable keeps its open and unlocked state through its SaveData hook. The moving bodies sit on the layer
"Movable", which does not collide with the static furniture they rest in. The movement sounds are
content/sounds/movables (tools/sounds/make_movable_sounds.sh); the movement routines play a_Close when an
object opens and a_Open when it closes, so the clips are assigned that way round."""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_study_items import diary_page  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "content", "templates")

WOOD, DARK_WOOD, BRASS, FELT, IRON = "#6B4528FF", "#4A2F1BFF", "#B48C42FF", "#2B3A2EFF", "#2A2622FF"
BRASS_KEY, FEEDBACK_LOCKED, FEEDBACK_BOLTED, FEEDBACK_KEY_TURNS = 0, 0, 2, 3


def box(name, pos, size, color, children=(), extra=(), layer=None, euler=None, shape="box"):
    o = {"name": name, "transform": {"position": list(pos)},
         "components": [{"type": "MeshRenderer", "fields": {"shape": shape, "size": list(size), "material": {"color": color}}}] + list(extra)}
    if euler:
        o["transform"]["euler"] = list(euler)
    if layer:
        o["layer"] = layer
    if children:
        o["children"] = list(children)
    return o


def marker(name, pos, euler=None):
    o = {"name": name, "transform": {"position": list(pos)}}
    if euler:
        o["transform"]["euler"] = list(euler)
    return o


TITLE_DRAWER, TITLE_WRITING_BOX, TITLE_HALL_DOOR, TITLE_TRAPDOOR = 4, 5, 6, 7


def icon(pos, size, title):
    """The icon anchor the player's detector reacts to: tagged, on the interaction layer, a trigger so that it
    never pushes against the furniture while its object moves; its icon shows the feedback entry's title."""
    return {"name": "Icon", "tag": "InteractObject", "layer": "Interact", "transform": {"position": list(pos)},
            "components": [{"type": "BoxCollider", "fields": {"size": list(size), "isTrigger": True}},
                           {"type": "TextProperties", "fields": {"editorType": 3, "managerID": title, "b_UIButtonShowTitle": True}}]}


def save_hook():
    return {"type": "SaveData", "fields": {"methodsList": [{"obj": "/", "scriptRef": "objTranslateRotate", "methodInfoName": "ReturnSaveData"}]}}


def audio():
    return {"type": "AudioSource", "fields": {"playOnAwake": False, "spatialBlend": 1}}


def ids(*values):
    return [{"ID": v, "uniqueID": 0} for v in values]


def desk_drawer():
    closed, opened = (0.0, 0.665, -0.13), (0.0, 0.665, -0.47)
    drawer = {"name": "Drawer", "layer": "Movable", "transform": {"position": list(closed)},
              "components": [{"type": "PhysicsBody", "fields": {"useGravity": False, "isKinematic": True}},
                             {"type": "BoxCollider", "fields": {"size": [0.46, 0.07, 0.5]}}],
              "children": [box("Front", (0, 0, -0.255), (0.5, 0.085, 0.02), WOOD),
                           box("Knob", (0, 0, -0.275), (0.03, 0.03, 0.03), BRASS, shape="sphere"),
                           box("Keyhole", (0, -0.022, -0.266), (0.008, 0.016, 0.002), "#141414FF"),
                           box("Tray_Bottom", (0, -0.03, 0), (0.44, 0.01, 0.48), DARK_WOOD),
                           box("Tray_Left", (-0.22, 0, 0), (0.012, 0.06, 0.48), DARK_WOOD),
                           box("Tray_Right", (0.22, 0, 0), (0.012, 0.06, 0.48), DARK_WOOD),
                           box("Tray_Back", (0, 0, 0.235), (0.44, 0.06, 0.012), DARK_WOOD),
                           icon((0, -0.035, -0.3), (0.12, 0.06, 0.04), TITLE_DRAWER),
                           diary_page((0.02, -0.023, -0.03), "/Drawer/DiaryPage")]}
    return {"name": "Study_DeskDrawer", "transform": {"position": [1.65, 0.0, 0.7]},
            "components": [audio(), {"type": "objTranslateRotate", "fields": {
                "movementType": 1, "constraintsAxisPosition": [True, True, False],
                "targetPos": "/Drawer", "targetStartPosition": "/Marker_Closed", "targetEndPosition": "/Marker_Open",
                "b_FocusMode_Desktop": False, "b_FocusMode_Mobile": False,
                "inventoryIDList": ids(BRASS_KEY),
                "b_feedbackActivated": True, "feedbackIDList": ids(FEEDBACK_LOCKED),
                "b_feedbackActivatedUnlock": True, "feedbackIDListUnlock": ids(FEEDBACK_KEY_TURNS),
                "a_Close": "sounds/movables/drawer_open.ogg", "a_Open": "sounds/movables/drawer_close.ogg",
                "a_Locked": "sounds/movables/locked.ogg", "a_Unlocked": "sounds/movables/unlocked.ogg",
                "_audio": {"object": "/", "component": "AudioSource"}}}, save_hook()],
            "children": [marker("Marker_Closed", closed), marker("Marker_Open", opened), drawer]}


def writing_box():
    lid = {"name": "Lid_Pivot", "layer": "Movable", "transform": {"position": [0.0, 0.1, 0.12]},
           "components": [{"type": "PhysicsBody", "fields": {"useGravity": False, "mass": 2}},
                          {"type": "BoxCollider", "fields": {"center": [0, 0.01, -0.12], "size": [0.34, 0.02, 0.24]}},
                          {"type": "HingeJoint", "fields": {"axis": [1, 0, 0], "useLimits": True}}],
           "children": [box("Lid", (0, 0.01, -0.12), (0.35, 0.02, 0.25), WOOD),
                        box("Lid_Inlay", (0, 0.021, -0.12), (0.26, 0.002, 0.16), DARK_WOOD),
                        box("Clasp", (0, -0.005, -0.245), (0.04, 0.03, 0.008), BRASS),
                        icon((0, 0.0, -0.255), (0.08, 0.06, 0.04), TITLE_WRITING_BOX)]}
    return {"name": "Study_WritingBox", "transform": {"position": [1.35, 0.76, 0.64]},
            "components": [audio(), {"type": "objTranslateRotate", "fields": {
                "movementType": 0, "movementAxis": 0, "objPivot": "/Lid_Pivot",
                "endPosition": 100, "doorOpen": False, "openInward": False, "doorPivotLeft": True,
                "_force": 40, "_targetVelocity": 120, "inventoryIDList": [],
                "b_FocusMode_Desktop": True, "b_FocusMode_Mobile": True,
                "a_Close": "sounds/movables/hinge_open.ogg", "a_Open": "sounds/movables/lid_close.ogg",
                "_audio": {"object": "/", "component": "AudioSource"}}},
                           {"type": "focusCamEffect", "fields": {"b_Child": True, "targetFocusCamera": "/FocusView"}},
                           save_hook()],
            "children": [box("Base", (0, 0.045, 0), (0.34, 0.09, 0.24), DARK_WOOD),
                         box("Lining", (0, 0.091, 0), (0.3, 0.002, 0.2), FELT),
                         box("Pen", (0.06, 0.097, 0.02), (0.012, 0.012, 0.15), "#1B1B1BFF", euler=(0, 20, 0)),
                         box("Ink", (-0.09, 0.105, 0.03), (0.04, 0.03, 0.04), "#10141EFF", shape="cylinder"),
                         lid,
                         # The focus view: in front of and above the table, looking down at the box and the letter.
                         marker("FocusView", (0.0, 0.55, -0.62), (40, 0, 0))]}


def hall_door():
    return {"name": "Study_HallDoor", "transform": {"position": [-1.2, 0.0, 2.6]},
            "components": [audio(), {"type": "objTranslateRotate", "fields": {
                "movementType": 0, "inventoryIDList": [],
                # bolted from the hall: the bolt is never drawn on this side
                "activatedObjectList": ["/Bolt_Drawn"],
                "b_FocusMode_Desktop": False, "b_FocusMode_Mobile": False,
                "b_feedbackActivated": True, "feedbackIDList": ids(FEEDBACK_BOLTED),
                "a_Locked": "sounds/movables/locked.ogg", "_audio": {"object": "/", "component": "AudioSource"}}}],
            "children": [{"name": "Bolt_Drawn", "active": False}, icon((0.29, 1.03, -0.07), (0.08, 0.12, 0.04), TITLE_HALL_DOOR)]}


def trapdoor_lid():
    pivot = {"name": "Lid_Pivot", "layer": "Movable", "transform": {"position": [-0.45, 0.02, 0.0]},
             "components": [{"type": "PhysicsBody", "fields": {"useGravity": False, "mass": 8}},
                            {"type": "BoxCollider", "fields": {"center": [0.45, 0, 0], "size": [0.9, 0.04, 0.9]}},
                            {"type": "HingeJoint", "fields": {"axis": [0, 0, 1], "useLimits": True}}],
             "children": [box("Lid", (0.45, 0, 0), (0.9, 0.04, 0.9), WOOD),
                          box("Batten_North", (0.45, 0.021, 0.3), (0.84, 0.004, 0.08), DARK_WOOD),
                          box("Batten_South", (0.45, 0.021, -0.3), (0.84, 0.004, 0.08), DARK_WOOD),
                          box("Ring", (0.8, 0.024, 0), (0.07, 0.006, 0.07), IRON, shape="cylinder"),
                          box("Hinge_North", (0.03, 0.021, 0.32), (0.06, 0.004, 0.1), IRON),
                          box("Hinge_South", (0.03, 0.021, -0.32), (0.06, 0.004, 0.1), IRON),
                          icon((0.8, 0.03, 0), (0.1, 0.04, 0.1), TITLE_TRAPDOOR)]}
    return {"name": "Study_TrapdoorLid", "transform": {"position": [-2.55, 0.0, -2.05]},
            "components": [audio(), {"type": "objTranslateRotate", "fields": {
                "movementType": 0, "movementAxis": 2, "objPivot": "/Lid_Pivot",
                "endPosition": 88, "doorOpen": False, "openInward": False, "doorPivotLeft": True,
                "_force": 150, "_targetVelocity": 90, "inventoryIDList": [],
                "b_FocusMode_Desktop": False, "b_FocusMode_Mobile": False,
                "a_Close": "sounds/movables/hinge_open.ogg", "a_Open": "sounds/movables/lid_close.ogg",
                "_audio": {"object": "/", "component": "AudioSource"}}}, save_hook()],
            "children": [pivot]}


def write(name, obj):
    with open(os.path.join(OUT, name + ".json"), "w", encoding="utf-8") as f:
        json.dump(obj, f, ensure_ascii=False, indent=1)
        f.write("\n")


for t in (desk_drawer(), writing_box(), hall_door(), trapdoor_lid()):
    write(t["name"], t)
