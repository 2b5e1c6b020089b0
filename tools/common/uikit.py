"""Building blocks the UI generators share (tools/ui_pages, tools/menus): the objects and components of a
canvas as content JSON. Each generator keeps its own layout, colours and labels; these only spell the
objects the same way everywhere, so the written templates stay as they are."""

import json
import os

ROOT = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
TEMPLATES = os.path.join(ROOT, "content", "templates")

# The UI theme (content/ui/theme.json) and the colours the pages take from it.
with open(os.path.join(ROOT, "content", "ui", "theme.json"), encoding="utf-8") as _f:
    THEME = json.load(_f)
TEXT = THEME["text"]["color"]
TITLE = THEME["text"]["titleColor"]
DIM = THEME["text"]["disabledColor"]
PANEL = THEME["panel"]["color"]

# The theme's button looks for its states (tools/ui_sprites).
BUTTON_STATES = {"highlightedSprite": "ui/button_highlighted.png", "pressedSprite": "ui/button_pressed.png",
                 "selectedSprite": "ui/button_highlighted.png", "disabledSprite": "ui/button_disabled.png"}


def call(obj, script, method, **args):
    """One call of an event list: `method` of component `script` on the object at path `obj`."""
    c = {"obj": obj, "scriptRef": script, "methodInfoName": method}
    c.update(args)
    return c


def rect(pos=(0, 0), size=(100, 100), anchor=(0.5, 0.5), anchor_max=None, pivot=None):
    """A UIRect anchored at `anchor` (stretched to `anchor_max` when given)."""
    f = {"anchorMin": list(anchor), "anchorMax": list(anchor_max or anchor), "anchoredPosition": list(pos), "sizeDelta": list(size)}
    if pivot:
        f["pivot"] = list(pivot)
    return {"type": "UIRect", "fields": f}


def rect_at(pos=(0, 0), size=(100, 100), amin=None, amax=None):
    """A UIRect at `pos` with the default anchors, or with `amin` and `amax` when given."""
    f = {"anchoredPosition": list(pos), "sizeDelta": list(size)}
    if amin is not None:
        f["anchorMin"] = list(amin)
        f["anchorMax"] = list(amax)
    return {"type": "UIRect", "fields": f}


def ui(name, r, comps=(), children=(), active=True, tag=None):
    """An object on the UI layer with the rect `r` first among its components."""
    o = {"name": name, "layer": "UI"}
    if tag:
        o["tag"] = tag
    if not active:
        o["active"] = False
    o["components"] = [r] + list(comps)
    if children:
        o["children"] = list(children)
    return o


def node(name, components, children=(), active=True, tag=None):
    """An object on the UI layer with its components listed before its tag and state."""
    o = {"name": name, "layer": "UI", "components": components}
    if tag:
        o["tag"] = tag
    if not active:
        o["active"] = False
    if children:
        o["children"] = list(children)
    return o


def image(sprite=None, color=None, sliced=False, target=True, aspect=False):
    """An Image component; only the fields that differ from an Image's defaults are written."""
    f = {}
    if sprite:
        f["sprite"] = sprite
    if sliced:
        f["type"] = "Sliced"
    if color:
        f["color"] = color
    if not target:
        f["raycastTarget"] = False
    if aspect:
        f["preserveAspect"] = True
    return {"type": "Image", "fields": f}
