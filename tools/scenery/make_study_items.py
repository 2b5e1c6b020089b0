#!/usr/bin/env python3
"""Builds the study's takeable things and their 3D viewer models and writes them as content JSON:

  content/templates/items/Model_*.json   the models the 3D viewer shows (the item text list names them)
  content/templates/StudyItems.json      the brass key, the clock crank and the magnifying glass (items) and
                                         the clockmaker's letter (a document), each with
                                         its text entry, its save hook and its collider, placed in the study

An item's root carries its largest part's renderer (a taken item is one whose renderer is off) and a collider
on layer "Interact" that the player's detector and line-of-sight tests find. Uses the shape helpers of
make_scenery.py. The diary page (diary_page) lies in the desk drawer that make_study_movables.py writes. Run
from the repository root:  python3 tools/scenery/make_study_items.py
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_scenery import BRASS, BRASS_DARK, IRON, PARCHMENT, PARCHMENT_DARK, INK, WOOD_DARK, dump, mesh, node, part, collider  # noqa: E402

STEEL = "#8E9096FF"
GLASS = "#9EC4D6B0"
WAX = "#8A1E1AFF"
HANDLE = "#5A3A20FF"


def key_parts():
    """An old bit key lying flat, about 12 cm long, ring at -x; the shaft is the root's own shape."""
    return ({"shape": "box", "size": [0.07, 0.006, 0.007], "color": BRASS}, [
        part("Ring", (-0.05, 0, 0), (0.042, 0.007, 0.042), BRASS, "cylinder", static=False),
        part("Ring_Hole", (-0.05, 0, 0), (0.02, 0.0085, 0.02), "#1A120AFF", "cylinder", static=False),
        part("Collar", (-0.024, 0, 0), (0.011, 0.01, 0.013), BRASS, static=False),
        part("Bit", (0.027, 0, 0.011), (0.016, 0.006, 0.016), BRASS, static=False),
        part("Bit_Tooth", (0.017, 0, 0.014), (0.005, 0.006, 0.01), BRASS_DARK, static=False),
    ])


def crank_parts():
    """A clock-winding crank lying flat: square socket shaft, arm and wooden knob."""
    return ({"shape": "box", "size": [0.11, 0.012, 0.014], "color": STEEL}, [
        part("Socket", (-0.06, 0, 0), (0.022, 0.022, 0.022), IRON, static=False),
        part("Socket_Hole", (-0.06, 0.0006, 0), (0.01, 0.0226, 0.01), "#101012FF", static=False),
        part("Knob", (0.062, 0.018, 0), (0.024, 0.05, 0.024), HANDLE, "cylinder", static=False),
        part("Ferrule", (0.062, -0.003, 0), (0.026, 0.008, 0.026), BRASS, "cylinder", static=False),
    ])


def loupe_parts():
    """A magnifying glass lying flat: brass rim and lens, wooden handle towards +x."""
    return ({"shape": "cylinder", "size": [0.07, 0.008, 0.07], "color": BRASS}, [
        part("Lens", (0, 0.0006, 0), (0.058, 0.0085, 0.058), GLASS, "cylinder", static=False),
        part("Neck", (0.042, 0, 0), (0.016, 0.008, 0.01), BRASS_DARK, static=False),
        part("Handle", (0.085, 0, 0), (0.075, 0.014, 0.016), HANDLE, static=False),
    ])


def letter_parts():
    """A folded letter: a sheet of paper with lines of ink and a red wax seal."""
    lines = [part(f"Line_{i}", (-0.02 + 0.004 * (i % 2), 0.0012, -0.09 + i * 0.022), (0.15 - 0.02 * (i % 3), 0.0004, 0.004), INK, static=False)
             for i in range(8)]
    return ({"shape": "box", "size": [0.21, 0.002, 0.26], "color": PARCHMENT}, lines + [
        part("Seal", (0.07, 0.002, 0.1), (0.026, 0.003, 0.026), WAX, "cylinder", static=False),
    ])


def page_parts():
    """A torn-out diary page, a little yellowed, with its date line underlined in brass ink."""
    lines = [part(f"Line_{i}", (0.0, 0.0012, -0.07 + i * 0.024), (0.12 - 0.015 * (i % 2), 0.0004, 0.004), INK, static=False)
             for i in range(6)]
    return ({"shape": "box", "size": [0.15, 0.002, 0.2], "color": PARCHMENT_DARK}, lines + [
        part("Date", (-0.02, 0.0012, -0.088), (0.08, 0.0004, 0.005), BRASS_DARK, static=False),
    ])


def model(name, parts, manager_id):
    """A viewer model: the item's shapes and its text entry (an icon whose object became the model still
    names the same item)."""
    root_shape, children = parts
    return node(name, components=[mesh(root_shape["shape"], root_shape["size"], root_shape["color"], static=False),
                                  {"type": "TextProperties", "fields": {"editorType": 1, "managerID": manager_id}}],
                children=children)


def world_item(name, parts, pos, yaw, editor_type, manager_id, extra=None, path=None, trigger=False):
    """A takeable object: shape, collider, text entry (shown as the icon's title) and save hook (path: the
    object's path inside its template, "/" + name when it sits at the template's top). An object that rides
    in a moving part has a trigger collider, so that it never pushes against the furniture around it."""
    root_shape, children = parts
    sx, sy, sz = root_shape["size"]
    box = collider((max(sx, 0.06) + 0.04, max(sy, 0.02) + 0.02, max(sz, 0.06) + 0.04))
    if trigger:
        box["fields"]["isTrigger"] = True
    comps = [
        mesh(root_shape["shape"], root_shape["size"], root_shape["color"], static=False),
        box,
        {"type": "TextProperties", "fields": {"editorType": editor_type, "managerID": manager_id, "b_UIButtonShowTitle": True}},
        {"type": "isObjectActivated", "fields": {"firstTimeEnabledObject": True}},
        {"type": "SaveData", "fields": {"methodsList": [
            {"obj": path or "/" + name, "scriptRef": "isObjectActivated", "methodInfoName": "ReturnSaveData"}]}},
    ] + (extra or [])
    return node(name, pos, (0, yaw, 0), children=children, components=comps, tag="Item", layer="Interact")


# Where things lie in the study (see content/templates/Level1_Room.json): the chest of drawers by the west
# wall has its top at y 0.92, the table (the clockmaker's desk) its cloth at y 0.764.
CHEST_TOP, DESK_TOP = 0.92, 0.765


def diary_page(pos, path):
    """The diary page (diary list entry 5), placed by its container's generator at pos in the container's
    moving part; path is its place inside that template, for its save hook."""
    return world_item("DiaryPage", page_parts(), pos, 16, 0, 5, path=path, trigger=True)


def main():
    root = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
    out = os.path.join(root, "content", "templates")
    os.makedirs(os.path.join(out, "items"), exist_ok=True)
    models = {"Model_BrassKey": (key_parts, 0), "Model_ClockCrank": (crank_parts, 1), "Model_Loupe": (loupe_parts, 2)}
    for name, (parts, manager_id) in models.items():
        with open(os.path.join(out, "items", name + ".json"), "w", encoding="utf-8") as f:
            f.write(dump(model(name, parts(), manager_id)) + "\n")
    # The letter reads itself aloud; its list (textList) is the diary list, so the line files it in the diary
    # and the "Diary" notice comes when the line has been heard.
    voice = {"type": "VoiceProperties", "fields": {"editorType": 0, "managerID": 4, "b_PlayOnce": True,
                                                  "textList": "resources/Default/TextList/wTextnVoices.json"}}
    items = node("StudyItems", children=[
        # items (inventory list entries 0 to 2)
        world_item("Key", key_parts(), (-2.66, CHEST_TOP + 0.004, 0.62), 70, 1, 0),
        world_item("ClockCrank", crank_parts(), (-2.68, CHEST_TOP + 0.007, 1.27), -110, 1, 1),
        world_item("MagnifyingGlass", loupe_parts(), (1.42, DESK_TOP + 0.005, 1.0), 20, 1, 2),
        # documents (diary list entries 4 and 5): the letter on the desk; the diary page lies in the locked
        # desk drawer (diary_page() below, placed by make_study_movables.py)
        world_item("Letter", letter_parts(), (1.02, DESK_TOP + 0.002, 0.5), -12, 0, 4, [voice]),
    ])
    with open(os.path.join(out, "StudyItems.json"), "w", encoding="utf-8") as f:
        f.write(dump(items) + "\n")
    print(f"wrote {len(models)} models and StudyItems.json")


if __name__ == "__main__":
    main()
