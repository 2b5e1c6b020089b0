#!/usr/bin/env python3
"""Writes the puzzle interface as content templates, in the UI theme (content/ui/theme.json colours, sprites
from tools/ui_sprites/make_puzzle_sprites.py):

  content/templates/Grp_InfoPuzzle.json  the puzzle buttons of the player information canvas, shown while a
                                         puzzle is in focus: the clue button "btn_Clue" (it opens the clue
                                         screen; the group carries Tulm_ClueButton), the reset button, the
                                         touch exit button and the not-available badge
  content/templates/Clue_Screen.json     the clue screen for the menu canvas: the object "ClueManager" (the
                                         screen's widgets and buttons, always active) and the page group
                                         "Clue" (dimmed backdrop, panel, counter, picture or substitute
                                         text, clue text, padlock with the unlock button under it, previous and
                                         next buttons, the Back button in the middle of the bottom row)

tools/ui_pages/make_interaction_ui.py places them in the canvases it writes (add_puzzle_buttons for the player
information canvas, add_clue_screen for the game scene's menu canvas, whose page list then holds the page
"Clue" at index 12, the index the clue button opens; the places before it that the canvas does not use
repeat its first page). Layout units are canvas pixels at 1280 x 720. Labels are wUI text list
entries (tools/textlists/make_text_lists.py). Run from the repository root:
python3 tools/ui_pages/make_puzzle_ui.py
"""
import json
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "common"))
from uikit import BUTTON_STATES, DIM, PANEL, ROOT, TEMPLATES, TEXT, TITLE, call, image, rect, ui  # noqa: E402

OUT = TEMPLATES
BACKDROP = "#07080BC8"
SPRITES = "ui/puzzles/"

# wUI entries used as labels (tools/textlists/make_text_lists.py)
UI_BACK = 6
UI_CLUES, UI_UNLOCK_CLUE, UI_NOT_AVAILABLE = 43, 44, 45


def text(s, size=24, color=TEXT, align="MiddleCenter", label=None):
    comps = [{"type": "Text", "fields": {"text": s, "fontSize": size, "color": color, "alignment": align, "raycastTarget": False}}]
    if label is not None:
        comps.append({"type": "TextProperties", "fields": {"editorType": 2, "managerID": label}})
    return comps


def button(on_click):
    # Touch players tap through the double tap check: these buttons are marked so a tap is not a double tap.
    return {"type": "Button", "fields": {"onClick": on_click}}


def icon_button(name, sprite, pos, on_click, extra=(), active=False, anchor=(1, 1)):
    return ui(name, rect(pos, (84, 84), anchor), [image(SPRITES + sprite, aspect=True), button(on_click)] + list(extra),
              active=active, tag="IgnoreDoubleTap")


def info_puzzle():
    return ui("Grp_InfoPuzzle", rect((0, 0), (0, 0), (0, 0), (1, 1)), [{"type": "Tulm_ClueButton"}], [
        icon_button("btn_Clue", "btn_clue.png", (-64, -190), [call("/", "Tulm_ClueButton", "Tulm_DisplayClueUI")]),
        icon_button("btn_ResetPuzzle", "btn_reset.png", (-64, -290), [call("/btn_ResetPuzzle", "resetPuzzleButton", "F_ButtonResetPuzzle")],
                    extra=[{"type": "resetPuzzleButton"}]),
        # The exit button for touch players; Level1 points its click at the canvas's MobileExitPuzzle.
        icon_button("btn_Mobile_ExitPuzzle", "btn_exit_puzzle.png", (-64, -90), []),
        ui("obj_PuzzleNotAvailable", rect((0, -120), (360, 72), (0.5, 1)), [image("ui/panel.png", PANEL, sliced=True, target=False)], [
            ui("Icon", rect((-140, 0), (56, 56)), [image(SPRITES + "not_available.png", target=False, aspect=True)]),
            ui("Txt", rect((30, 0), (270, 60)), text("Not available yet", 24, TITLE, "MiddleLeft", UI_NOT_AVAILABLE)),
        ], active=False),
    ])


def wide_button(name, label, ui_id, pos, on_click, size=(240, 58)):
    return ui(name, rect(pos, size), [image("ui/button.png", sliced=True),
                                      {"type": "Button", "fields": {"onClick": on_click, "transition": "SpriteSwap", "spriteState": BUTTON_STATES}}],
              [ui("Txt", rect((0, 0), (size[0] - 20, size[1] - 8)), text(label, 24, TEXT, label=ui_id))], tag="IgnoreDoubleTap")


def clue_screen():
    manager_path = "/ClueManager"
    page = "/Clue"
    manager = ui("ClueManager", rect((0, 0), (0, 0)), [
        {"type": "Tulm_ClueUIManager", "fields": {
            "obj_Txt_Clue": {"object": page + "/Panel/Txt_Clue", "component": "Text"},
            "obj_Faketxt": {"object": page + "/Panel/Txt_NoPicture", "component": "Text"},
            "obj_Sprite_Clue": {"object": page + "/Panel/Sprite_Clue", "component": "Image"},
            "previousClue": page + "/Panel/Btn_Previous",
            "nextClue": page + "/Panel/Btn_Next",
            "obj_Txt_HowManyClues": {"object": page + "/Panel/Txt_HowManyClues", "component": "Text"},
            "obj_padLock": {"object": page + "/Panel/PadLock", "component": "Image"},
            "spriteLock": SPRITES + "padlock.png",
            "spriteNoneAvailable": SPRITES + "padlock_unavailable.png",
            "a_Validate": "sounds/puzzles/clue_validate.ogg",
            "a_Wrong": "sounds/puzzles/clue_wrong.ogg",
            "unlockButton": page + "/Panel/Btn_Unlock"}},
        {"type": "Tulm_ClueButton"}])
    panel = ui("Panel", rect((0, 10), (760, 500)), [image("ui/panel.png", PANEL, sliced=True)], [
        ui("Txt_Title", rect((0, 206), (500, 50)), text("Clues", 34, TITLE, label=UI_CLUES)),
        ui("Txt_HowManyClues", rect((300, 206), (120, 44)), text("1/3", 26, DIM)),
        ui("Sprite_Clue", rect((0, 80), (300, 170)), [image(target=False, aspect=True)], active=False),
        ui("Txt_NoPicture", rect((0, 100), (600, 110)), text("\u00b7  \u00b7  \u00b7", 40, DIM), active=False),
        ui("Txt_Clue", rect((0, -40), (560, 150)), text("", 28, TEXT, "MiddleCenter")),
        # A locked clue shows its padlock with the unlock button under it, in the place of the clue's text; the
        # Back button stands alone in the middle of the bottom row, so the row is the same for a locked clue
        # and for an open one (the unlock button hides once the clue is open).
        ui("PadLock", rect((0, 45), (170, 170)), [image(SPRITES + "padlock.png", target=False, aspect=True)], active=False),
        ui("Btn_Previous", rect((-330, 10), (84, 84)), [image(SPRITES + "arrow_prev.png", aspect=True),
                                                       button([call(manager_path, "Tulm_ClueUIManager", "Tulm_Btn_PreviousClue")])], tag="IgnoreDoubleTap"),
        ui("Btn_Next", rect((330, 10), (84, 84)), [image(SPRITES + "arrow_next.png", aspect=True),
                                                  button([call(manager_path, "Tulm_ClueUIManager", "Tulm_Btn_NextClue")])], tag="IgnoreDoubleTap"),
        wide_button("Btn_Unlock", "Unlock this clue", UI_UNLOCK_CLUE, (0, -95),
                    [call(manager_path, "Tulm_ClueUIManager", "Tulm_Btn_ShowAds")], (320, 58)),
        wide_button("Btn_Close", "Back", UI_BACK, (0, -200), [call(manager_path, "Tulm_ClueButton", "Tulm_HideClueUI")], (220, 58)),
    ])
    clue_page = ui("Clue", rect((0, 0), (0, 0), (0, 0), (1, 1)), [{"type": "PageGroup"}], [
        ui("Dim", rect((0, 0), (0, 0), (0, 0), (1, 1)), [image(color=BACKDROP)]), panel], active=False)
    return ui("Clue_Screen", rect((0, 0), (0, 0), (0, 0), (1, 1)), [], [manager, clue_page])


CLUE_PAGE = 12


def add_puzzle_buttons(canvas):
    """Adds the puzzle buttons group to the player information canvas template and names its buttons in the
    canvas's UIVariousFunctions; the touch exit button leaves focus through the canvas."""
    group = {"name": "Grp_InfoPuzzle", "template": "templates/Grp_InfoPuzzle.json", "overrides": {
        "/btn_Mobile_ExitPuzzle": {"Button": {"onClick": [call("/", "UIVariousFunctions", "MobileExitPuzzle")]}}}}
    canvas.setdefault("children", []).append(group)
    fields = next(c for c in canvas["components"] if c["type"] == "UIVariousFunctions").setdefault("fields", {})
    fields.update({"obj_ResetPuzzle": "/Grp_InfoPuzzle/btn_ResetPuzzle",
                   "obj_PuzzleNotAvailable": "/Grp_InfoPuzzle/obj_PuzzleNotAvailable",
                   "obj_Btn_Mobile_ExitPuzzle": "/Grp_InfoPuzzle/btn_Mobile_ExitPuzzle",
                   "obj_PuzzleClue": "/Grp_InfoPuzzle/btn_Clue", "obj_Grp_InfoPuzzle": "/Grp_InfoPuzzle"})
    return canvas


def add_clue_screen(canvas):
    """Adds the clue screen to the game scene's menu canvas template, its page at index CLUE_PAGE."""
    menu = next(c for c in canvas["components"] if c["type"] == "Menu_Manager")["fields"]
    pages = menu.setdefault("List_GroupCanvas", [])
    while len(pages) < CLUE_PAGE:
        pages.append(dict(pages[0]))
    pages.insert(CLUE_PAGE, {"object": "/Clue_Screen/Clue", "component": "PageGroup"})
    canvas.setdefault("children", []).append({"name": "Clue_Screen", "template": "templates/Clue_Screen.json"})
    return canvas


def dumps(o, depth=0):
    kids = o.get("children")
    head = {k: v for k, v in o.items() if k != "children"}
    text_ = json.dumps(head, ensure_ascii=False)
    if not kids:
        return text_
    pad = "  " * (depth + 1)
    return text_[:-1] + ', "children": [\n' + ",\n".join(pad + dumps(c, depth + 1) for c in kids) + "]}"


def write(name, data):
    path = os.path.join(OUT, name)
    with open(path, "w", encoding="utf-8") as f:
        f.write(dumps(data) + "\n")
    print("wrote", os.path.relpath(path, ROOT))


if __name__ == "__main__":
    write("Grp_InfoPuzzle.json", info_puzzle())
    write("Clue_Screen.json", clue_screen())
