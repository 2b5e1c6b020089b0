#!/usr/bin/env python3
"""Writes the in-game interface of the interaction screens as content templates, in the UI theme
(content/ui/theme.json colours, sprites from tools/ui_sprites):

  content/templates/Canvas_PlayerInfos.json   the player information canvas: reticule, viewer title, notices
                                              ("UI_Infos"), its own prompt glyphs
  content/templates/icons/Icon_*.json         the object icons the canvas copies (item, door or drawer, puzzle,
                                              focus-only), each a button a touch player taps
  content/templates/Canvas_InGameMenu.json    the game scene's menu canvas "Canvas_MainMenu": the pages "Game",
                                              "Inventory", "Diary_All_Entry" and "Game_ObjectReader", their
                                              managers and the prompt glyphs per device, and the pause
                                              menu's pages (tools/menus/make_menus.py adds them)
  content/templates/CamShowObject.json        the 3D viewer camera with its turntable and light
  content/templates/ItemDetector.json         the player's detector volume (a child of the head)

Layout units are canvas pixels at 1280 x 720 (the canvases scale with the screen). Run from the repository
root:  python3 tools/ui_pages/make_interaction_ui.py
"""
import json
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "menus"))
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "common"))
from uikit import PANEL, TEMPLATES, TEXT, THEME, TITLE, call, image, rect, ui  # noqa: E402
import make_menus  # noqa: E402  (the pause menu's pages join the game scene's menu canvas)
import make_puzzle_ui  # noqa: E402  (the puzzle buttons and the clue screen join the two canvases)

OUT = TEMPLATES
INK = "#2A2118FF"
PARCHMENT = "#E8DCC0FF"
BACKDROP = "#0A0C12C8"

# wUI entries used as labels (tools/textlists/make_text_lists.py)
UI_INVENTORY, UI_DIARY, UI_BACK, UI_SELECT, UI_TURN, UI_VIEW = 4, 5, 6, 17, 18, 19
UI_NO_ITEMS, UI_NO_DOCUMENTS = 85, 86


def stretch():
    return rect((0, 0), (0, 0), (0, 0), (1, 1))


def text(s, size=24, color=TEXT, align="MiddleLeft", best_fit=False):
    f = {"text": s, "fontSize": size, "color": color, "alignment": align, "raycastTarget": False}
    if best_fit:
        f.update({"bestFit": True, "minSize": 14, "maxSize": size})
    return {"type": "Text", "fields": f}


def label(entry):
    return {"type": "TextProperties", "fields": {"editorType": 2, "managerID": entry}}


def button(calls, navigation=True, swap=True):
    """A button in the theme's look; without `swap` it keeps its own picture and only tints when pressed."""
    f = {"onClick": calls, "transition": "SpriteSwap", "spriteState": {
        "highlightedSprite": "ui/button_highlighted.png", "pressedSprite": "ui/button_pressed.png",
        "selectedSprite": "ui/button_highlighted.png", "disabledSprite": "ui/button_disabled.png"}}
    if not swap:
        f = {"onClick": calls, "transition": "ColorTint"}
    if not navigation:
        f["navigation"] = {"mode": "None"}
    return {"type": "Button", "fields": f}


# A tap on a page's control is a press, never half of the touch back gesture (two taps within 0.8 s): a player
# who opens the inventory and taps a slot at once keeps the page open.
CONTROL = "IgnoreDoubleTap"


# Every control a finger presses on these pages is at least 60 px on each side (the touch layout's own
# buttons are 96): the page arrows, the diary's rows, the back prompt.
ARROW = 72


def arrow_button(name, pos, right, calls, anchor=(0.5, 0.5), active=True):
    return ui(name, rect(pos, (ARROW, ARROW), anchor), [image("ui/button.png", sliced=True), button(calls)], [
        ui("Arrow", rect((0, 0), (40, 40)), [image("ui/icons/arrow_right.png" if right else "ui/icons/arrow_left.png", target=False)]),
    ], active=active, tag=CONTROL)


def prompt(name, glyph, entry, pos, anchor=(1, 0), calls=None, shows=None):
    """One prompt: the device's glyph and what it does; hidden until a page asks for it. A back prompt of the
    menu canvas is also a button that goes back. `shows` names the input whose glyph (promptGlyph) replaces the
    sprite: the current binding, in the gamepad glyph family chosen on the input page."""
    comps = [image("ui/panel.png", PANEL, sliced=True, target=calls is not None)]
    if calls:
        comps.append(button(calls, navigation=False, swap=False))
    return ui(name, rect(pos, (190, 60), anchor, pivot=(1, 0)), comps, [
        ui("Glyph", rect((26, 0), (36, 36), (0, 0.5)), [image(glyph, target=False)]
           + ([{"type": "promptGlyph", "fields": shows}] if shows else [])),
        ui("Label", rect((52, 0), (130, 40), (0, 0.5), pivot=(0, 0.5)), [text("", 20), label(entry)]),
    ], active=False, tag=CONTROL if calls else None)


def prompt_set(select_entry, back_calls=None, pad_select="ui/icons/glyph_pad_validate.png"):
    """The six glyphs in the bottom right corner: select above back, per device."""
    return [
        prompt("Prompt_MouseSelect", "ui/icons/glyph_mouse_left.png", select_entry, (-16, 84), shows={"mouseButton": 0}),
        prompt("Prompt_MouseBack", "ui/icons/glyph_mouse_right.png", UI_BACK, (-16, 14), calls=back_calls, shows={"mouseButton": 1}),
        prompt("Prompt_FingerSelect", "ui/icons/glyph_touch_slide.png", select_entry, (-16, 84)),
        prompt("Prompt_FingerBack", "ui/icons/glyph_touch_double_tap.png", UI_BACK, (-16, 14), calls=back_calls),
        prompt("Prompt_PadSelect", pad_select, select_entry, (-16, 84),
               shows={"gamepadEntry": 4} if pad_select.endswith("validate.png") else {"gamepadAxisEntry": 1}),
        prompt("Prompt_PadBack", "ui/icons/glyph_pad_back.png", UI_BACK, (-16, 14), calls=back_calls, shows={"gamepadEntry": 3}),
    ]


def prompt_fields(prefix):
    return {"btn_LeftClic": prefix + "/Prompt_MouseSelect", "btn_RightClic": prefix + "/Prompt_MouseBack",
            "btn_FingerSlide": prefix + "/Prompt_FingerSelect", "btn_FingerDoubleTap": prefix + "/Prompt_FingerBack",
            "btn_JoystickStick": prefix + "/Prompt_PadSelect", "btn_JoystickBackBouton": prefix + "/Prompt_PadBack"}


def comp(obj, component):
    return {"object": obj, "component": component}


# ---- object icons ----

def icon(name, tag, sprite, calls):
    """A round badge pinned over its object; the title (when the object shows one) sits under it."""
    return {"name": name, "layer": "UI", "tag": tag, "components": [
        rect((0, 0), (64, 64)), image(sprite), button(calls, navigation=False, swap=False),
    ] + ([{"type": "btn_Check", "fields": {"descriptionTxt": comp("/Title", "Text")}}] if tag in ("Item", "InteractObject")
         else [{"type": "btn_Puzzle"}]), "children": [
        # The title's pill belongs to the icon: aimed at or tapped, it counts as the icon.
        ui("Title_Back", rect((0, -48), (224, 30)), [image("ui/panel.png", "#12151ECC", sliced=True)], tag=tag),
        ui("Title", rect((0, -48), (214, 28)), [text("", 19, TEXT, "MiddleCenter", best_fit=True)]),
    ]}


ICONS = {
    "Icon_Item": icon("Icon_Item", "Item", "ui/icons/icon_item.png", [call("/", "btn_Check", "VisualizeGameobject")]),
    "Icon_InteractObject": icon("Icon_InteractObject", "InteractObject", "ui/icons/icon_interact.png", [call("/", "btn_Check", "ObjTranslateRotate")]),
    "Icon_Puzzle": icon("Icon_Puzzle", "PuzzleIcon", "ui/icons/icon_puzzle.png", [call("/", "btn_Puzzle", "focusPuzzle")]),
    "Icon_OnlyFocus": icon("Icon_OnlyFocus", "OnlyFocusIcon", "ui/icons/icon_focus.png", [call("/", "btn_Puzzle", "focusPuzzle")]),
}


# ---- the player information canvas ----

def player_infos():
    notice = ui("Notice", rect((0, 0), (440, 76), (0.5, 1), pivot=(0.5, 0)), [image("ui/panel.png", PANEL, sliced=True, target=False)], [
        ui("Logo", rect((40, 0), (48, 48), (0, 0.5)), [image("ui/icons/notice_inventory.png", target=False)]),
        ui("Txt", rect((76, 0), (350, 68), (0, 0.5), pivot=(0, 0.5)), [text("", 20, TEXT, "MiddleLeft", best_fit=True)]),
    ], active=False)
    # Top left, below the touch layout's menu button (112 px square, 40 px from the corner). The notices queue
    # down from the container's top edge, a place (1.2 notice heights) each; the container is tall enough for
    # five and clips what lies outside it (its ScrollView has no content and never scrolls), so a notice that
    # leaves slides up out of sight behind the top edge instead of stopping in the open.
    infos = ui("UI_Infos", rect((24, -168), (440, 470), (0, 1), pivot=(0, 1)), [
        {"type": "ScrollView", "fields": {"vertical": False, "horizontal": False}},
        {"type": "AudioSource", "fields": {"playOnAwake": False}},
        {"type": "infoUI", "fields": {
            "refPrefabInfo": comp("/UI_Infos/Notice", "UIRect"),
            "inventorySprite": "ui/icons/notice_inventory.png", "diarySprite": "ui/icons/notice_diary.png",
            "feedbackSprite": "ui/icons/notice_feedback.png",
            "animationCurve": [[0, 0.4, 0, 0], [0.5, 1, 0, 0], [1, 1, 0, 0]],
            "movementSpeed": 6, "stayDuration": 5, "inventoryID": 15, "diaryID": 16,
            "s_Inventory": "sounds/menu/inventory.ogg", "s_InventoryVolume": 0.6,
            "s_Diary": "sounds/menu/diary.ogg", "s_DiaryVolume": 0.6,
            "s_feedback": "sounds/menu/generic.ogg", "s_feedbackVolume": 0.6}},
    ], [notice])
    reticule = ui("Reticule", rect((0, 0), (24, 24)), [image("ui/icons/reticule.png", target=False)])
    title = ui("Txt_3DViewer", rect((0, -56), (1000, 64), (0.5, 1)), [text("", 38, TITLE, "MiddleCenter")], active=False)
    prompts = ui("Prompts", stretch(), [], prompt_set(UI_SELECT))
    fields = {"iconScaleSpeed": 4, "iconCurveSpeed": [[0, 0.5, 0, 0], [1, 1.5, 0, 0]],
              "_infoUI": comp("/UI_Infos", "infoUI"), "txt3DViewer": comp("/Txt_3DViewer", "Text")}
    fields.update(prompt_fields("/Prompts"))
    return {"name": "Canvas_PlayerInfos", "layer": "UI", "components": [
        {"type": "Canvas", "fields": {"sortOrder": 10}},
        {"type": "PointerCaster"},
        {"type": "UIVariousFunctions", "fields": fields},
        {"type": "reticuleGraphicRaycaster", "fields": {
            "m_Raycaster": [comp("/", "PointerCaster")], "imageReticule": comp("/Reticule", "Image"),
            "validationButtonJoystick": 4, "myLayer": ["PuzzleObject"]}},
    ], "children": [reticule, title, prompts, infos]}


# ---- the game scene's menu canvas ----

def title_bar(entry):
    return ui("TitleBar", rect((0, 0), (0, 84), (0, 1), (1, 1), pivot=(0.5, 1)), [image("ui/panel.png", PANEL, sliced=True, target=False)], [
        ui("Txt_Title", rect((0, 0), (600, 60)), [text("", THEME["text"]["titleSize"], TITLE, "MiddleCenter"), label(entry)]),
    ])


SLOT, GAP = 128, 12


def inventory_page():
    slots, images = [], []
    for k in range(9):
        col, row = k % 3, k // 3
        pos = ((col - 1) * (SLOT + GAP), 30 - (row - 1) * (SLOT + GAP))
        slots.append(ui(f"Slot_{k}", rect(pos, (SLOT, SLOT)), [
            image(THEME["slotSprite"], sliced=True),
            button([call("/inventoryAllEntryManager", "inventoryALLEntry", "showinventoryEntry", intValue=k)]),
        ], tag=CONTROL))
        images.append(ui(f"Item_{k}", rect(pos, (104, 104)), [image(None, target=False, aspect=True)], active=False))
    selection = ui("Selection", rect((0, 0), (SLOT + 12, SLOT + 12)), [image(THEME["selectionHighlight"]["sprite"], TITLE, sliced=True, target=False)], active=False)
    grid = ui("Grid", stretch(), [image(None, BACKDROP, target=False)], slots + images + [
        selection,
        arrow_button("Btn_PrevPage", (-(1.5 * SLOT + GAP + 70), 30), False, [call("/inventoryAllEntryManager", "inventoryALLEntry", "F_lastPage")], active=False),
        arrow_button("Btn_NextPage", (1.5 * SLOT + GAP + 70, 30), True, [call("/inventoryAllEntryManager", "inventoryALLEntry", "F_nextPage")], active=False),
    ])
    details = ui("Details", rect((0, 16), (660, 132), (0.5, 0), pivot=(0.5, 0)), [image("ui/panel.png", PANEL, sliced=True, target=False)], [
        ui("Txt_ItemName", rect((24, -12), (420, 40), (0, 1), pivot=(0, 1)), [text("", 28, TITLE, "MiddleLeft")]),
        ui("Txt_ItemDescription", rect((24, 14), (420, 66), (0, 0), pivot=(0, 0)), [text("", 22, TEXT, "UpperLeft", best_fit=True)]),
        ui("Btn_View", rect((-20, 0), (170, 56), (1, 0.5), pivot=(1, 0.5)), [
            image("ui/button.png", sliced=True), button([call("/inventoryAllEntryManager", "inventoryALLEntry", "showItem")])], [
            ui("Txt_View", rect((0, 0), (170, 50)), [text("", 24, TEXT, "MiddleCenter"), label(UI_VIEW)]),
        ], active=False, tag=CONTROL),
        # Shown by the manager while nothing is listed.
        ui("Txt_Empty", rect((0, 0), (600, 100)), [text("", 24, TEXT, "MiddleCenter", best_fit=True), label(UI_NO_ITEMS)], active=False),
    ])
    stage = ui("BlackScreen", rect((0, 30), (3 * SLOT + 2 * GAP + 40, 3 * SLOT + 2 * GAP + 40)),
               [image(THEME["selectionHighlight"]["sprite"], "#F2C14E80", sliced=True, target=False)], active=False)
    return ui("Inventory", stretch(), [{"type": "PageGroup"}], [grid, title_bar(UI_INVENTORY), details, stage], active=False)


ROWS, ROW = 7, 60


def diary_page():
    rows = []
    for k in range(ROWS):
        rows.append(ui(f"Row_{k}", rect((0, -12 - k * (ROW + 6)), (410, ROW), (0.5, 1), pivot=(0.5, 1)), [
            image("ui/button.png", sliced=True),
            button([call("/diaryAllEntryManager", "diaryALLEntry", "showDiaryEntry", intValue=k)]),
        ], [ui("Txt", rect((16, 0), (382, ROW - 4), (0, 0.5), pivot=(0, 0.5)), [text("", 22, TEXT, "MiddleLeft", best_fit=True)])], active=False, tag=CONTROL))
    # The empty diary's line stands where the first titles would be; the manager shows it while nothing is listed.
    empty = ui("Txt_Empty", rect((0, -24), (380, 110), (0.5, 1), pivot=(0.5, 1)),
               [text("", 22, TEXT, "MiddleCenter", best_fit=True), label(UI_NO_DOCUMENTS)], active=False)
    listing = ui("List", rect((-310, -8), (440, 476)), [image("ui/panel.png", PANEL, sliced=True, target=False)], rows + [empty])
    reader = ui("Reader", rect((250, -8), (600, 460)), [image("ui/panel.png", PARCHMENT, sliced=True, target=False)], [
        ui("Txt_Reader", rect((0, 34), (540, 360)), [text("", 24, INK, "UpperLeft", best_fit=True)]),
        arrow_button("Btn_ReaderPrev", (-240, 44), False, [call("/diaryAllEntryManager", "diaryALLEntry", "F_lastPageReader")], (0.5, 0), active=False),
        arrow_button("Btn_ReaderNext", (240, 44), True, [call("/diaryAllEntryManager", "diaryALLEntry", "F_nextPageReader")], (0.5, 0), active=False),
    ])
    return ui("Diary_All_Entry", stretch(), [image(None, BACKDROP, target=True), {"type": "PageGroup"}], [
        title_bar(UI_DIARY), listing, reader,
        arrow_button("Btn_PrevPage", (-430, -286), False, [call("/diaryAllEntryManager", "diaryALLEntry", "F_lastPage")], active=False),
        arrow_button("Btn_NextPage", (-190, -286), True, [call("/diaryAllEntryManager", "diaryALLEntry", "F_nextPage")], active=False),
    ], active=False)


def reader_page():
    return ui("Game_ObjectReader", stretch(), [image(None, BACKDROP, target=True), {"type": "PageGroup"}], [
        ui("Sheet", rect((0, 10), (760, 540)), [image("ui/panel.png", PARCHMENT, sliced=True, target=False)], [
            ui("Txt_Reader", rect((0, 34), (680, 420)), [text("", 26, INK, "UpperLeft", best_fit=True)]),
            arrow_button("Btn_ReaderPrev", (-300, 44), False, [call("/Game_ObjectReaderConnect", "ingameMultiPageText", "F_lastPageReader")], (0.5, 0), active=False),
            arrow_button("Btn_ReaderNext", (300, 44), True, [call("/Game_ObjectReaderConnect", "ingameMultiPageText", "F_nextPageReader")], (0.5, 0), active=False),
        ]),
    ], active=False)


def menu_canvas():
    pages = ["/Game", "/Inventory", "/Diary_All_Entry", "/Game_ObjectReader"]
    inv = "/Inventory"
    managers = [
        {"name": "inventoryAllEntryManager", "tag": "inventoryEntry", "components": [{"type": "inventoryALLEntry", "fields": {
            "listEntry": [comp(f"{inv}/Grid/Item_{k}", "Image") for k in range(9)],
            "lastPage": f"{inv}/Grid/Btn_PrevPage", "nextPage": f"{inv}/Grid/Btn_NextPage",
            "howManyENtryByPage": 9,
            "inventoryTitleTxt": comp(f"{inv}/Details/Txt_ItemName", "Text"),
            "inventoryDescriptionTxt": comp(f"{inv}/Details/Txt_ItemDescription", "Text"),
            "borderObjectSelected": comp(f"{inv}/Grid/Selection", "UIRect"),
            "showSelectedObject": f"{inv}/Details/Btn_View",
            "inventoryButtonDesktop": 4, "inventoryButtonJoystick": 0,
            "canvasInventory": comp(inv, "PageGroup"), "canvasGame": comp("/Game", "PageGroup"),
            "blackScreen": f"{inv}/BlackScreen", "emptyListInfo": f"{inv}/Details/Txt_Empty"}}]},
        {"name": "diaryAllEntryManager", "components": [{"type": "diaryALLEntry", "fields": {
            "listEntry": [f"/Diary_All_Entry/List/Row_{k}" for k in range(ROWS)],
            "listText": [comp(f"/Diary_All_Entry/List/Row_{k}/Txt", "Text") for k in range(ROWS)],
            "lastPage": "/Diary_All_Entry/Btn_PrevPage", "nextPage": "/Diary_All_Entry/Btn_NextPage",
            "diaryReaderTxt": comp("/Diary_All_Entry/Reader/Txt_Reader", "Text"),
            "lastPageReader": "/Diary_All_Entry/Reader/Btn_ReaderPrev", "nextPageReader": "/Diary_All_Entry/Reader/Btn_ReaderNext",
            "canvasDiary": comp("/Diary_All_Entry", "PageGroup"), "canvasGame": comp("/Game", "PageGroup"),
            "diaryButtonDesktop": 5, "diaryButtonJoystick": 1, "emptyListInfo": "/Diary_All_Entry/List/Txt_Empty"}}]},
        {"name": "Game_ObjectReaderConnect", "components": [
            {"type": "ObjectReaderConnect", "fields": {"Game_ObjectReaderConnect": "/Game_ObjectReaderConnect"}},
            {"type": "ingameMultiPageText", "fields": {
                "diaryReaderTxt": comp("/Game_ObjectReader/Sheet/Txt_Reader", "Text"),
                "lastPageReader": "/Game_ObjectReader/Sheet/Btn_ReaderPrev", "nextPageReader": "/Game_ObjectReader/Sheet/Btn_ReaderNext"}}]},
    ]
    for m in managers:
        m["layer"] = "UI"
    return {"name": "Canvas_MainMenu", "layer": "UI", "components": [
        # the pages are laid out for a landscape screen; upright they shrink to fit across (fitWidth)
        {"type": "Canvas", "fields": {"sortOrder": 20, "fitWidth": 1240}},
        {"type": "PointerCaster"},
        {"type": "Menu_Manager", "fields": {"List_GroupCanvas": [comp(p, "PageGroup") for p in pages], "CurrentPage": 0}},
        {"type": "iconsInfoInputs", "fields": prompt_fields("/Prompts")},
    ], "children": [
        ui("Game", stretch(), [{"type": "PageGroup"}]),
        inventory_page(), diary_page(), reader_page(),
        # On the menu canvas the select prompt says how to turn a viewed item: the stick on a gamepad.
        ui("Prompts", stretch(), [], prompt_set(UI_TURN, [call("/", "iconsInfoInputs", "F_BackFromPage")], "ui/icons/glyph_pad_stick.png")),
    ] + managers}


# ---- the viewer camera and the detector ----

def viewer():
    return {"name": "CamShowObject", "transform": {"position": [0, -40, 0]}, "components": [
        {"type": "Camera", "fields": {"clearFlags": "SolidColor", "backgroundColor": "#0E1016FF", "fieldOfView": 30,
                                       "nearClipPlane": 0.05, "farClipPlane": 5, "depth": 10, "cullingMask": 256}},
        {"type": "investigationCam", "fields": {
            "turntable": "/Turntable", "speed": 15, "minimumAxisMovement": 0.3, "speedJoystick": 140,
            "animationCurveJoystick": [[0, 0, 0, 0], [0.6, 0.4, 1, 1], [1, 1, 2, 2]],
            "MouseRotateObject": 0, "mobileSpeedRotation": 24, "horizontalJoystick": 1, "verticaJloystick": 0}},
    ], "children": [
        {"name": "Turntable", "transform": {"position": [0, 0, 0.7]}},
        {"name": "Viewer_Key_Light", "transform": {"position": [0.5, 0.6, 0.1]}, "components": [
            {"type": "Light", "fields": {"type": "Point", "color": "#FFE9C8FF", "intensity": 1.6, "range": 3, "cullingMask": 256}}]},
        {"name": "Viewer_Fill_Light", "transform": {"position": [-0.6, -0.2, 0.3]}, "components": [
            {"type": "Light", "fields": {"type": "Point", "color": "#9FB4D8FF", "intensity": 0.6, "range": 3, "cullingMask": 256}}]},
    ]}


def detector():
    # "Ignore Raycast": ray and line tests of other components pass through the volume.
    return {"name": "ItemDetector", "layer": "Ignore Raycast", "components": [
        {"type": "SphereCollider", "fields": {"isTrigger": True, "radius": 2.5}},
        {"type": "ItemDecector", "fields": {"myLayerMask": ["Default", "Interact", "PuzzleObject", "RayBlocker"],
                                            "myLayerMask2": ["Default", "Interact", "PuzzleObject"], "myLayerMask3": []}},
    ]}


def dump(o, indent=0):
    """JSON with one line per object's own fields and its children below it, so diffs stay readable."""
    pad = "  " * indent
    own = {k: v for k, v in o.items() if k != "children"}
    text_ = json.dumps(own, ensure_ascii=False, separators=(", ", ": "))
    if "children" not in o:
        return pad + text_
    head = text_[:-1] + ', "children": [\n'
    kids = ",\n".join(dump(c, indent + 1) for c in o["children"])
    return pad + head + kids + "\n" + pad + "]}"


def write(rel, obj):
    path = os.path.join(OUT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write(dump(obj) + "\n")


def main():
    for name, obj in ICONS.items():
        write(f"icons/{name}.json", obj)
    write("Canvas_PlayerInfos.json", make_puzzle_ui.add_puzzle_buttons(player_infos()))
    write("Canvas_InGameMenu.json", make_puzzle_ui.add_clue_screen(make_menus.add_pause_menu(menu_canvas())))
    write("CamShowObject.json", viewer())
    write("ItemDetector.json", detector())
    print("wrote the interaction templates to", OUT)


if __name__ == "__main__":
    main()
