#!/usr/bin/env python3
"""Writes the input page of the menus as a content template, content/templates/Page_Inputs.json: a page group
named "InputsMenu" that a menu canvas holds among its pages (the title menu's and the pause menu's). Three tabs
(keyboard and mouse, gamepad, subtitles); the keyboard panel lists the keys, the gamepad panel the buttons and
sticks, each entry with its action, its binding and the binding's glyph; look sensitivity, invert and
hold-to-crouch on both; the gamepad glyph family; defaults; a message line; the swap-or-cancel choice shown
when a new binding is already in use; the subtitle options with a sample line. Its inputsPageLink hands the
widgets to "InputsManager" when the page opens. Labels are entries of the UI text list (found by their English
text, so run tools/textlists/make_text_lists.py first).

Run from the repository root:  python3 tools/menus/make_input_page.py
"""
import json
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "common"))
import uikit  # noqa: E402
from uikit import BUTTON_STATES, node  # noqa: E402
from uikit import rect_at as rect  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "content", "templates", "Page_Inputs.json")
WUI = os.path.join(ROOT, "content", "resources", "Default", "TextList", "wUI.json")

with open(WUI, encoding="utf-8") as f:
    _titles = [s["diaryTitle"][0] for s in json.load(f)["fields"]["diaryList"][0]["_languageSlot"]]


def ui(english):
    """The UI text list entry with this English text (the last one: the input page's own entries come last)."""
    return len(_titles) - 1 - _titles[::-1].index(english)


LINK = "/"
TEXT = "#E8E2D0FF"
TITLE = "#E8D7A8FF"
SUBTLE = "#B9AE93FF"
ACCENT = "#F2C14EFF"


def call(method, **args):
    c = {"obj": LINK, "scriptRef": "inputsPageLink", "methodInfoName": method}
    c.update(args)
    return c


def text(name, value, pos, size, font=22, align="MiddleCenter", color=TEXT, entry=None, auto=True):
    comps = [rect(pos, size), {"type": "Text", "fields": {"text": value, "fontSize": font, "alignment": align, "color": color}}]
    if entry is not None:
        f = {"editorType": 2, "managerID": ui(entry)}
        if not auto:
            f["language_AutoUpdate"] = False
        comps.append({"type": "TextProperties", "fields": f})
    return node(name, comps)


def image(name, pos, size, sprite=None, color=None, sliced=False, amin=None, amax=None, active=True, children=()):
    return node(name, [rect(pos, size, amin, amax), uikit.image(sprite, color, sliced)], children, active)


def hover(path):
    return {"type": "PointerEventTrigger", "fields": {"onPointerEnter": [call("F_PointerEnterSetSelected", objValue=path)]}}


def button(path, label, entry, on_click, pos, size, font=20, extra_children=(), label_pos=(0, 0), label_size=None,
           align="MiddleCenter", auto=True):
    name = path.rsplit("/", 1)[1]
    label_node = text("Txt_Label", label, label_pos, label_size or (size[0] - 16, size[1] - 6), font, align, entry=entry, auto=auto)
    return node(name, [rect(pos, size), {"type": "Image", "fields": {"sprite": "ui/button.png", "type": "Sliced"}},
                       {"type": "Button", "fields": {"onClick": on_click, "transition": "SpriteSwap", "spriteState": BUTTON_STATES}},
                       hover(path)], [label_node] + list(extra_children))


def toggle(path, pos, on_change, size=44):
    name = path.rsplit("/", 1)[1]
    return node(name, [rect(pos, (size, size)), {"type": "Image", "fields": {"sprite": "ui/toggle_box.png"}},
                       {"type": "Toggle", "fields": {"isOn": False, "graphic": {"object": path + "/Check", "component": "Image"},
                                                     "onValueChanged": on_change}},
                       hover(path)],
                [image("Check", (0, 0), (36, 36), "ui/toggle_check.png", ACCENT)])


def slider(path, pos, size, lo, hi, value, step, on_change=None, touch=False):
    """A slider; a `touch` one answers a finger over 56 px of height and draws its track in the middle."""
    name = path.rsplit("/", 1)[1]
    f = {"minValue": lo, "maxValue": hi, "value": value, "keyStep": step,
         "fillRect": {"object": path + "/Fill", "component": "UIRect"},
         "handleRect": {"object": path + "/Handle", "component": "UIRect"}}
    if on_change:
        f["onValueChanged"] = on_change
    if touch:
        f["fillRect"]["object"] = path + "/Track/Fill"
        f["targetGraphic"] = {"object": path + "/Track", "component": "Image"}
        track = image("Track", (0, 0), size, "ui/slider_track.png", sliced=True,
                      children=[image("Fill", (0, 0), (0, 0), "ui/slider_fill.png", sliced=True, amin=(0, 0), amax=(1, 1))])
        return node(name, [rect(pos, (size[0], 56)), {"type": "Image", "fields": {"color": "#00000000"}},
                           {"type": "Slider", "fields": f}, hover(path)],
                    [track, image("Handle", (0, 0), (28, 38 + size[1] - 56), "ui/slider_handle.png")])
    return node(name, [rect(pos, size), {"type": "Image", "fields": {"sprite": "ui/slider_track.png", "type": "Sliced"}},
                       {"type": "Slider", "fields": f}, hover(path)],
                [image("Fill", (0, 0), (0, 0), "ui/slider_fill.png", sliced=True, amin=(0, 0), amax=(1, 1)),
                 image("Handle", (0, 0), (28, 38), "ui/slider_handle.png")])


ROW_H = 48
BTN_W, BTN_H = 250, 44
# What a touch player presses here (the tabs, the subtitle options, Back) is at least this high; the binding
# rows are for keys and buttons and stay compact.
TOUCH_H = 56


def entry_row(panel, key, action, prompt, pos):
    """One remappable input: its action on the left, its button (readable name, then its glyph) on the right."""
    x, y = pos
    row = "/" + panel + "/Row_" + key
    path = row + "/Btn_" + key
    glyph = image("Img_Glyph", (BTN_W / 2 - 26, 0), (38, 38), "ui/glyphs/key.png",
                  children=[text("Txt_Cap", "", (0, 1), (36, 30), 18, color=TEXT)])
    # the label's text binding gives the prompt shown while the entry waits; the label itself shows the binding
    btn = button(path, "", prompt, [call("F_AddToNavigationList", stringValue="RemapInput"), call("F_PlaySound", intValue=1)],
                 (95, 0), (BTN_W, BTN_H), 20, [glyph], label_pos=(-22, 0), label_size=(BTN_W - 70, BTN_H - 6), auto=False)
    return node("Row_" + key, [rect((x, y), (480, ROW_H))],
                [text("Txt_Action", action, (-140, 0), (210, ROW_H), 20, "MiddleLeft", SUBTLE, entry=action), btn]), path


def setting_rows(panel, x, y0, sens_value, sens_max, with_family):
    p = "/" + panel
    kids = [text("Txt_Sensitivity", "Look sensitivity", (x - 120, y0), (240, 40), 20, "MiddleLeft", SUBTLE, entry="Look sensitivity"),
            slider(p + "/Slider_Sensitivity", (x + 125, y0), (200, 26), 0.1, sens_max, sens_value, sens_max / 20),
            text("Txt_Invert", "Invert vertical look", (x - 120, y0 - ROW_H), (240, 40), 20, "MiddleLeft", SUBTLE, entry="Invert vertical look"),
            toggle(p + "/Toggle_Invert", (x + 50, y0 - ROW_H), []),
            text("Txt_CrouchHold", "Hold to crouch", (x - 120, y0 - 2 * ROW_H), (240, 40), 20, "MiddleLeft", SUBTLE, entry="Hold to crouch"),
            toggle(p + "/Toggle_CrouchHold", (x + 50, y0 - 2 * ROW_H), [call("F_SetCrouchHold", useEventValue=True), call("F_PlaySound", intValue=1)])]
    y = y0 - 3 * ROW_H
    if with_family:
        kids += [text("Txt_FamilyLabel", "Gamepad glyphs", (x - 120, y), (240, 40), 20, "MiddleLeft", SUBTLE, entry="Gamepad glyphs"),
                 button(p + "/Btn_GlyphFamily", "Tinted", None, [call("F_NextGlyphFamily"), call("F_PlaySound", intValue=1)],
                        (x + 125, y), (200, BTN_H), 20, label_size=(190, 38))]
        # the family name is written by the page (inputsPageLink.txt_GlyphFamily)
        y -= ROW_H
    kids.append(button(p + "/Btn_Defaults", "Defaults", "Defaults",
                       [call("F_DefaultInputs", intValue=3 if panel == "KeyboardPanel" else 0), call("F_PlaySound", intValue=1)],
                       (x + 20, y - 8), (240, BTN_H), 20))
    return kids


KEYBOARD = [("Forward", "Walk forward"), ("Backward", "Walk backward"), ("Left", "Walk left"), ("Right", "Walk right"),
            ("Inventory", "Inventory"), ("Diary", "Diary"), ("Back", "Back"), ("Pause", "Pause"), ("Crouch", "Crouch")]
PAD_BUTTONS = [("Inventory", "Inventory"), ("Diary", "Diary"), ("Crouch", "Crouch"), ("Back", "Back"), ("Select", "Select"), ("Pause", "Pause")]
PAD_AXES = [("Walk", "Walk"), ("Sideways", "Walk sideways"), ("LookVertical", "Look up and down"), ("LookHorizontal", "Look left and right")]
TOP = 160


def keyboard_panel():
    kids, paths = [], []
    for i, (key, action) in enumerate(KEYBOARD):
        row, path = entry_row("KeyboardPanel", key, action, "Press a key", (-290, TOP - i * ROW_H))
        kids.append(row)
        paths.append(path)
    kids += setting_rows("KeyboardPanel", 300, TOP, 1.5, 5, False)
    # the mouse buttons that cannot be rebound, shown with their glyphs
    for i, (key, action, sprite, name) in enumerate([("Select", "Select", "mouse_left", "Left click"),
                                                      ("Back", "Back", "mouse_right", "Right click")]):
        y = TOP - 5 * ROW_H - 16 - i * 56
        kids += [text("Txt_Mouse" + key, action, (180, y), (210, 40), 20, "MiddleLeft", SUBTLE, entry=action),
                 image("Img_Mouse" + key, (330, y), (44, 44), "ui/glyphs/%s.png" % sprite),
                 text("Txt_Mouse" + key + "Name", name, (440, y), (160, 40), 20, "MiddleLeft", TEXT, entry=name)]
    return node("KeyboardPanel", [rect((0, 0), (0, 0), (0, 0), (1, 1))], kids), paths


def gamepad_panel():
    kids, buttons, axes = [], [], []
    for i, (key, action) in enumerate(PAD_BUTTONS):
        row, path = entry_row("JoystickPanel", "Pad" + key, action, "Press a button", (-290, TOP - i * ROW_H))
        kids.append(row)
        buttons.append(path)
    for i, (key, action) in enumerate(PAD_AXES):
        row, path = entry_row("JoystickPanel", key, action, "Push a stick", (250, TOP - i * ROW_H))
        kids.append(row)
        axes.append(path)
    kids += setting_rows("JoystickPanel", 300, TOP - 4 * ROW_H - 8, 2, 6, True)
    return node("JoystickPanel", [rect((0, 0), (0, 0), (0, 0), (1, 1))], kids, active=False), buttons, axes


def subtitle_panel():
    p = "/SubtitlePanel"
    kids = [text("Txt_SizeLabel", "Subtitle size", (-160, TOP), (300, 40), 22, "MiddleLeft", SUBTLE, entry="Subtitle size"),
            button(p + "/Btn_Size", "Medium", None, [call("F_NextSubtitleSize"), call("F_PlaySound", intValue=1)],
                   (140, TOP), (220, TOUCH_H), 20),
            text("Txt_BackgroundLabel", "Subtitle background", (-160, TOP - 60), (300, 40), 22, "MiddleLeft", SUBTLE, entry="Subtitle background"),
            slider(p + "/Slider_Background", (140, TOP - 60), (220, 26), 0, 1, 0.6, 0.1,
                   [call("F_SetSubtitleBackground", useEventValue=True)], touch=True),
            text("Txt_SpeakerLabel", "Speaker's name", (-160, TOP - 120), (300, 40), 22, "MiddleLeft", SUBTLE, entry="Speaker's name"),
            toggle(p + "/Toggle_Speaker", (60, TOP - 120), [call("F_SetSubtitleSpeaker", useEventValue=True), call("F_PlaySound", intValue=1)], TOUCH_H),
            # a sample line, styled like the subtitles in play
            image("Preview", (0, -120), (900, 150), children=[
                image("Img_Background", (0, 0), (760, 100), "ui/panel.png", "#000000FF", sliced=True),
                text("Txt_Speaker", "The clockmaker", (0, 30), (740, 30), 18, color=ACCENT),
                text("Txt_Line", "If you can hear me, I have gone below.", (0, -8), (740, 50), 32, entry="If you can hear me, I have gone below.")])]
    kids[-1]["components"].append({"type": "subtitleStyle", "fields": {
        "b_Preview": True, "previewSpeaker": "The clockmaker",
        "txtSubTitle": {"object": p + "/Preview/Txt_Line", "component": "Text"},
        "txtSpeaker": {"object": p + "/Preview/Txt_Speaker", "component": "Text"},
        "background": {"object": p + "/Preview/Img_Background", "component": "Image"}}})
    # the preview's own rect holds no image: drop the empty Image component
    kids[-1]["components"] = [c for c in kids[-1]["components"] if not (c["type"] == "Image" and not c["fields"])]
    return node("SubtitlePanel", [rect((0, 0), (0, 0), (0, 0), (1, 1))], kids, active=False)


def conflict_panel():
    p = "/ConflictPanel"
    panel = node("ConflictPanel", [rect((0, 0), (0, 0), (0, 0), (1, 1))], [
        image("Dim", (0, 0), (0, 0), color="#07080BB8", amin=(0, 0), amax=(1, 1)),
        image("Panel", (0, 0), (620, 230), "ui/panel.png", "#1E2230F5", sliced=True),
        text("Txt_Conflict", "", (0, 45), (560, 90), 24, entry="{0} is already used by \"{1}\".", auto=False),
        button(p + "/Btn_Swap", "Swap", "Swap", [call("F_ConflictSwap"), call("F_PlaySound", intValue=1)], (-120, -55), (200, 54), 22),
        button(p + "/Btn_Cancel", "Cancel", "Cancel", [call("F_ConflictCancel"), call("F_PlaySound", intValue=1)], (120, -55), (200, 54), 22)],
        active=False)
    # the choice keeps the gamepad's selection on its two buttons (the page behind stays where it was)
    swap, cancel = panel["children"][3], panel["children"][4]
    for b, other, side in ((swap, "Btn_Cancel", "selectOnRight"), (cancel, "Btn_Swap", "selectOnLeft")):
        b["components"][2]["fields"]["navigation"] = {"mode": "Explicit", side: {"object": p + "/" + other, "component": "Button"}}
    return panel


def index_paths(o, prefix, out):
    """Maps every object path of the page (from the page root) to its node."""
    for c in o.get("children", []):
        path = prefix + "/" + c["name"]
        out[path] = c
        index_paths(c, path, out)
    return out


def selectable_of(n):
    for c in n["components"]:
        if c["type"] in ("Button", "Slider", "Toggle"):
            return c
    return None


def wire_columns(nodes, tab, columns, back="/Btn_Back"):
    """Explicit gamepad and keyboard navigation for a panel laid out in columns: up and down within a column (the
    first leads up to the panel's tab, the last down to Back), left and right to the control of the other column
    nearest in height. Sliders keep left and right for their value. Found by distance alone, a move would jump to
    whatever lines up best, often a tab or a row far away."""
    def ref(path):
        return {"object": path, "component": selectable_of(nodes[path])["type"]}

    def y_of(path):
        y = 0
        parts = path.split("/")
        for i in range(2, len(parts) + 1):
            n = nodes.get("/".join(parts[:i]))
            r = n["components"][0]["fields"] if n else {}
            y += r.get("anchoredPosition", [0, 0])[1] if not r.get("anchorMax") else 0
        return y

    for ci, col in enumerate(columns):
        for i, path in enumerate(col):
            nav = {"mode": "Explicit", "selectOnUp": ref(col[i - 1]) if i > 0 else ref(tab),
                   "selectOnDown": ref(col[i + 1]) if i + 1 < len(col) else ref(back)}
            comp = selectable_of(nodes[path])
            if comp["type"] != "Slider":
                for side, other in (("selectOnLeft", ci - 1), ("selectOnRight", ci + 1)):
                    if 0 <= other < len(columns) and columns[other]:
                        nav[side] = ref(min(columns[other], key=lambda q: abs(y_of(q) - y_of(path))))
            comp["fields"]["navigation"] = nav


def main():
    kb, kb_paths = keyboard_panel()
    pad, pad_buttons, pad_axes = gamepad_panel()
    tabs = [("Btn_Keyboard", "Keyboard and mouse", [call("F_ShowPanel", intValue=0)], -330, 300),
            ("Btn_Joystick", "Gamepad", [call("F_ShowPanel", intValue=1)], 0, 240),
            ("Btn_Subtitles", "Subtitles", [call("F_ShowSubtitlePanel")], 300, 240)]
    kids = [image("Dim", (0, 0), (0, 0), color="#07080BC0", amin=(0, 0), amax=(1, 1)),
            image("Panel", (0, -5), (1200, 690), "ui/panel.png", "#1E2230EB", sliced=True),
            text("Txt_Header", "Controls", (0, 305), (600, 50), 34, color=TITLE, entry="Controls"),
            image("Img_SelectedType", (-330, 240), (312, TOUCH_H + 8), "ui/highlight.png", ACCENT, sliced=True)]
    for name, label, click, x, w in tabs:
        entry = "Subtitles" if name == "Btn_Subtitles" else label
        kids.append(button("/" + name, label, None if name == "Btn_Subtitles" else entry,
                           click + [call("F_PlaySound", intValue=1)], (x, 240), (w, TOUCH_H), 22))
    # "Subtitles" is an entry of the general UI list (the options page uses it too)
    kids[-1]["children"][0]["components"].append({"type": "TextProperties", "fields": {"editorType": 2, "managerID": _titles.index("Subtitles")}})
    kids += [kb, pad, subtitle_panel(),
             text("Txt_Info", "", (0, -262), (900, 34), 20, color=ACCENT, entry="That input cannot be used here.", auto=False),
             button("/Btn_Back", "Back", "Back", [call("F_Back")], (-470, -310), (220, TOUCH_H), 22),
             conflict_panel()]

    def refs(paths):
        return [{"object": p, "component": "Button"} for p in paths]

    link = {"type": "inputsPageLink", "fields": {
        "btnKeyboard": "/Btn_Keyboard", "btnJoystick": "/Btn_Joystick", "btnSubtitles": "/Btn_Subtitles",
        "selectedInputType": "/Img_SelectedType",
        "keyboardPanel": "/KeyboardPanel", "joystickPanel": "/JoystickPanel", "subtitlePanel": "/SubtitlePanel",
        "gamepadAxisButtons": refs(pad_axes), "gamepadButtons": refs(pad_buttons), "keyboardKeyButtons": refs(kb_paths),
        "gamepadSliders": ["/JoystickPanel/Slider_Sensitivity"], "keyboardSliders": ["/KeyboardPanel/Slider_Sensitivity"],
        "gamepadToggles": ["/JoystickPanel/Toggle_Invert"], "keyboardToggles": ["/KeyboardPanel/Toggle_Invert"],
        "crouchHoldToggles": [{"object": "/KeyboardPanel/Toggle_CrouchHold", "component": "Toggle"},
                              {"object": "/JoystickPanel/Toggle_CrouchHold", "component": "Toggle"}],
        "txt_PlayerInfo": {"object": "/Txt_Info", "component": "Text"},
        "conflictPanel": "/ConflictPanel",
        "txt_Conflict": {"object": "/ConflictPanel/Txt_Conflict", "component": "Text"},
        "btnConflictSwap": "/ConflictPanel/Btn_Swap", "btnConflictCancel": "/ConflictPanel/Btn_Cancel",
        "txt_GlyphFamily": {"object": "/JoystickPanel/Btn_GlyphFamily/Txt_Label", "component": "Text"},
        "txt_SubtitleSize": {"object": "/SubtitlePanel/Btn_Size/Txt_Label", "component": "Text"},
        "sliderSubtitleBackground": {"object": "/SubtitlePanel/Slider_Background", "component": "Slider"},
        "toggleSubtitleSpeaker": {"object": "/SubtitlePanel/Toggle_Speaker", "component": "Toggle"},
        "subtitlePreview": {"object": "/SubtitlePanel/Preview", "component": "subtitleStyle"},
        "glyphFamilyEntries": [ui("Tinted"), ui("Marked")],
        "subtitleSizeEntries": [ui("Small"), ui("Medium"), ui("Large")]}}
    page = node("InputsMenu", [rect((0, 0), (0, 0), (0, 0), (1, 1)), {"type": "PageGroup"}, link], kids, active=False)
    nodes = index_paths(page, "", {})
    k, j, sp = "/KeyboardPanel", "/JoystickPanel", "/SubtitlePanel"
    wire_columns(nodes, "/Btn_Keyboard", [kb_paths, [k + "/Slider_Sensitivity", k + "/Toggle_Invert", k + "/Toggle_CrouchHold", k + "/Btn_Defaults"]])
    wire_columns(nodes, "/Btn_Joystick", [pad_buttons, pad_axes + [j + "/Slider_Sensitivity", j + "/Toggle_Invert", j + "/Toggle_CrouchHold",
                                                                   j + "/Btn_GlyphFamily", j + "/Btn_Defaults"]])
    wire_columns(nodes, "/Btn_Subtitles", [[sp + "/Btn_Size", sp + "/Slider_Background", sp + "/Toggle_Speaker"]])
    with open(OUT, "w", encoding="utf-8") as f:
        json.dump(page, f, ensure_ascii=False, indent=1)
        f.write("\n")
    print("wrote", os.path.relpath(OUT, ROOT))


if __name__ == "__main__":
    main()
