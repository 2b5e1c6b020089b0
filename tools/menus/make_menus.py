#!/usr/bin/env python3
"""Writes the title menu of the demo and makes the pause menu of its game scenes:
content/templates/Canvas_MainMenu.json - the title menu of scene 0 (title page, new game and load game pages
                                         with three slots, options, sound, reset confirmation), written here;
add_pause_menu(canvas)                 - the pause menu (resume, save, load, options, main menu, quit, and the
                                         confirmation page), added to the game scenes' menu canvas
                                         (Canvas_InGameMenu.json) by tools/ui_pages/make_interaction_ui.py.
Both use the UI theme's sprites. Every button selects itself under the pointer, every page button pushes
itself and the page's navigation token and selects the first button of the page it opens, and every back
button runs the same back route as the back key. Labels are UI text list entries (English and French)."""
import json
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "common"))
from uikit import BUTTON_STATES, call, node  # noqa: E402
from uikit import rect_at as rect  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "content", "templates")

MM = "/MainMenuManager"  # MainMenu and OptionMenuManager
OPT = "/OptionsManager"  # GameOptionsManager

# UI text list entries (wUI) used here
UI_NEW_GAME, UI_OPTIONS, UI_QUIT, UI_BACK, UI_LANGUAGE, UI_SUBTITLES = 0, 2, 3, 6, 7, 8
UI_EMPTY, UI_SLOT_USED, UI_YES, UI_LOAD = 11, 12, 13, 14
(UI_LOAD_GAME, UI_RESUME, UI_SAVE, UI_MAIN_MENU, UI_PAUSED, UI_SAVED, UI_LOSE_PROGRESS, UI_SOUND, UI_MASTER,
 UI_MUSIC, UI_AMBIANCE, UI_VOICES, UI_EFFECTS, UI_CONTROLS, UI_KEYBOARD, UI_GAMEPAD, UI_RESET,
 UI_RESET_QUESTION) = range(20, 38)

TEXT = "#E8E2D0FF"
TITLE = "#E8D7A8FF"
SUBTLE = "#B9AE93FF"


def text(name, value, pos, size, font=26, align="MiddleCenter", color=TEXT, ui=None, auto=True):
    comps = [rect(pos, size), {"type": "Text", "fields": {"text": value, "fontSize": font, "alignment": align, "color": color}}]
    if ui is not None:
        f = {"editorType": 2, "managerID": ui}
        if not auto:
            f["language_AutoUpdate"] = False
        comps.append({"type": "TextProperties", "fields": f})
    return node(name, comps)


def panel(name, pos, size, color="#1E2230EB"):
    return node(name, [rect(pos, size), {"type": "Image", "fields": {"sprite": "ui/panel.png", "type": "Sliced", "color": color}}])


def hover(path):
    return {"type": "PointerEventTrigger", "fields": {"onPointerEnter": [
        call(MM, "MainMenu", "F_pointerEnterSetSelected", objValue=path)]}}


def button(page, name, label, ui, on_click, pos, size=(380, 62), font=28, label_name=None, auto=True):
    path = "/" + page + "/" + name
    label_node = text(label_name or ("Txt_" + name[4:]), label, (0, 0), (size[0] - 20, size[1] - 6), font, ui=ui, auto=auto)
    return node(name, [rect(pos, size), {"type": "Image", "fields": {"sprite": "ui/button.png", "type": "Sliced"}},
                       {"type": "Button", "fields": {"onClick": on_click, "transition": "SpriteSwap", "spriteState": BUTTON_STATES}},
                       hover(path)], [label_node], tag=CONTROL)


def open_page(page, name, token, target_page, first):
    """A page button: remembers itself, pushes the token, shows the page, selects its first button."""
    return [call(MM, "MainMenu", "addToNavigationButtonList", objValue="/" + page + "/" + name),
            call(MM, "MainMenu", "addToNavigationList", stringValue=token),
            call("/", "Menu_Manager", "GoToOtherPageWithHisName", stringValue=target_page),
            call(MM, "MainMenu", "playSound", intValue=1),
            call(MM, "OptionMenuManager", "OMM_SetSelectedGameObject", objValue=first)]


BACK = [call(MM, "MainMenu", "F_MN_Back")]
# Menu controls: two quick taps on them are two presses, never the touch back gesture (a double tap).
CONTROL = "IgnoreDoubleTap"


def page(name, children, active=False, dim=False):
    """A page group: the left half of the screen over the title backdrop, or the whole screen dimmed in game."""
    amax = (1, 1) if dim else (0.5, 1)
    comps = [rect((0, 0), (0, 0), (0, 0), amax), {"type": "PageGroup"}]
    kids = list(children)
    if dim:
        kids.insert(0, node("Dim", [rect((0, 0), (0, 0), (0, 0), (1, 1)), {"type": "Image", "fields": {"color": "#07080BB0"}}]))
    return node(name, comps, kids, active)


def slot_page(name, header_ui, header, kind):
    """Three slot buttons: kind "new" starts a new game in the slot, "load" loads it (unavailable when empty)."""
    kids = [panel("Panel", (0, -5), (560, 470)), text("Txt_Header", header, (0, 180), (520, 50), 34, color=TITLE, ui=header_ui)]
    manager = "/newGameMenuManager" if kind == "new" else "/loadMenuManager"
    for i in range(3):
        b = ("Btn_NewSlot%d" if kind == "new" else "Btn_LoadSlot%d") % i
        if kind == "new":
            click = [call(MM, "MainMenu", "addToNavigationButtonList", objValue="/" + name + "/" + b),
                     call(manager, "LoadAndCreateMenu", "SaveSlotInformation", intValue=i),
                     call(MM, "OptionMenuManager", "OMM_SetSelectedGameObject", objValue="/SlotAlreadyExist/Btn_No")]
        else:
            click = [call(manager, "LoadAndCreateMenu", "LoadGame", intValue=i)]
        kids.append(button(name, b, "Empty slot", UI_EMPTY, click, (0, 100 - i * 86), (440, 74), 24,
                           label_name="Txt_" + b[4:], auto=False))
    kids.append(button(name, "Btn_Back", "Back", UI_BACK, BACK, (0, -180), (240, 56), 24))
    return page(name, kids)


def ui_entry(english):
    """The UI text list entry with this English text (the input page's own labels, after the general ones)."""
    with open(os.path.join(ROOT, "content", "resources", "Default", "TextList", "wUI.json"), encoding="utf-8") as f:
        titles = [s["diaryTitle"][0] for s in json.load(f)["fields"]["diaryList"][0]["_languageSlot"]]
    return len(titles) - 1 - titles[::-1].index(english)


INPUTS_PAGE = {"name": "InputsMenu", "template": "templates/Page_Inputs.json"}  # tools/menus/make_input_page.py


def open_inputs_page(page, name, subtitles=False):
    """Opens the input page (its device tab is selected by the page itself), or its subtitle options."""
    calls = [call(MM, "MainMenu", "addToNavigationButtonList", objValue="/" + page + "/" + name),
             call(MM, "MainMenu", "addToNavigationList", stringValue="Inputs"),
             call("/", "Menu_Manager", "GoToOtherPageWithHisName", stringValue="InputsMenu"),
             call(MM, "MainMenu", "playSound", intValue=1),
             call(MM, "OptionMenuManager", "OMM_UpdateInputManager")]
    if subtitles:
        calls += [call("/InputsMenu", "inputsPageLink", "F_ShowSubtitlePanel"),
                  call(MM, "OptionMenuManager", "OMM_SetSelectedGameObject", objValue="/InputsMenu/SubtitlePanel/Btn_Size")]
    return calls


def options_pages(game_scene):
    o = "OptionsMenu"
    kids = [panel("Panel", (0, -10), (600, 580)), text("Txt_Header", "Options", (0, 245), (520, 50), 34, color=TITLE, ui=UI_OPTIONS),
            text("Txt_LanguageLabel", "Language", (-150, 170), (220, 50), 24, "MiddleLeft", SUBTLE, UI_LANGUAGE),
            button(o, "Btn_LanguagePrev", "<", None, [call(OPT, "GameOptionsManager", "lastLanguage"), call(MM, "MainMenu", "playSound", intValue=1)],
                   (25, 170), (56, 56), 28),
            text("Txt_Language", "English", (130, 170), (150, 50), 24),
            button(o, "Btn_LanguageNext", ">", None, [call(OPT, "GameOptionsManager", "nextLanguage"), call(MM, "MainMenu", "playSound", intValue=1)],
                   (235, 170), (56, 56), 28),
            text("Txt_SubtitlesLabel", "Subtitles", (-150, 100), (220, 50), 24, "MiddleLeft", SUBTLE, UI_SUBTITLES),
            node("Toggle_Subtitles", [rect((130, 100), (56, 56)), {"type": "Image", "fields": {"sprite": "ui/toggle_box.png"}},
                                      {"type": "Toggle", "fields": {"isOn": True, "graphic": {"object": "/" + o + "/Toggle_Subtitles/Check", "component": "Image"},
                                                                    "onValueChanged": [call(OPT, "GameOptionsManager", "subtitleState", useEventValue=True),
                                                                                       call(MM, "MainMenu", "playSound", intValue=1)]}},
                                      hover("/" + o + "/Toggle_Subtitles")],
                 tag=CONTROL, children=[node("Check", [rect((0, 0), (44, 44)), {"type": "Image", "fields": {"sprite": "ui/toggle_check.png", "color": "#F2C14EFF"}}])]),
            button(o, "Btn_Controls", "Controls", UI_CONTROLS, open_inputs_page(o, "Btn_Controls"), (0, 30), (380, 56), 24),
            button(o, "Btn_SubtitleOptions", "Subtitle options", ui_entry("Subtitle options"),
                   open_inputs_page(o, "Btn_SubtitleOptions", subtitles=True), (0, -40), (380, 56), 24),
            button(o, "Btn_Sound", "Sound", UI_SOUND, open_page(o, "Btn_Sound", "MenuAudio", "MenuAudio", "/MenuAudio/Slider_Master"),
                   (0, -110), (380, 56), 24),
            button(o, "Btn_Reset", "Reset preferences", UI_RESET,
                   open_page(o, "Btn_Reset", "GameOptions", "ResetPreferences", "/ResetPreferences/Btn_No"), (0, -175), (380, 56), 24),
            button(o, "Btn_Back", "Back", UI_BACK, BACK, (0, -245), (240, 56), 24)]
    options = page(o, kids, dim=game_scene)

    a = "MenuAudio"
    kids = [panel("Panel", (0, -10), (600, 560)), text("Txt_Header", "Sound", (0, 230), (520, 50), 34, color=TITLE, ui=UI_SOUND)]
    for i, (key, label, ui, method) in enumerate([("Master", "Master", UI_MASTER, "setMasterVolume"),
                                                   ("Music", "Music", UI_MUSIC, "setMusicVolume"),
                                                   ("Ambiance", "Ambiance", UI_AMBIANCE, "setAmbianceVolume"),
                                                   ("Voice", "Voices", UI_VOICES, "setVoiceVolume"),
                                                   ("Fx", "Effects", UI_EFFECTS, "setFxVolume")]):
        y = 150 - i * 72
        path = "/" + a + "/Slider_" + key
        kids.append(text("Txt_" + key, label, (-175, y), (180, 50), 24, "MiddleLeft", SUBTLE, ui))
        # The slider answers a finger over 56 px of height; its track is drawn 30 px high in the middle.
        kids.append(node("Slider_" + key, [rect((90, y), (300, 56)), {"type": "Image", "fields": {"color": "#00000000"}},
                                            {"type": "Slider", "fields": {"minValue": -40, "maxValue": 0, "value": 0, "keyStep": 4,
                                                                          "targetGraphic": {"object": path + "/Track", "component": "Image"},
                                                                          "fillRect": {"object": path + "/Track/Fill", "component": "UIRect"},
                                                                          "handleRect": {"object": path + "/Handle", "component": "UIRect"},
                                                                          "onValueChanged": [call("/" + a, "audioMenu", method, useEventValue=True)]}},
                                            hover(path)],
                         tag=CONTROL, children=[node("Track", [rect((0, 0), (300, 30)), {"type": "Image", "fields": {"sprite": "ui/slider_track.png", "type": "Sliced", "raycastTarget": False}}],
                                                     [node("Fill", [rect((0, 0), (0, 0), (0, 0), (1, 1)), {"type": "Image", "fields": {"sprite": "ui/slider_fill.png", "type": "Sliced", "raycastTarget": False}}])]),
                          node("Handle", [rect((0, 0), (30, 14)), {"type": "Image", "fields": {"sprite": "ui/slider_handle.png", "raycastTarget": False}}])]))
    kids.append(button(a, "Btn_Back", "Back", UI_BACK, BACK, (0, -225), (240, 56), 24))
    audio = page(a, kids, dim=game_scene)
    audio["components"].append({"type": "audioMenu", "fields": {
        "masterMixer": "audio/mixer.json",
        "slider_Master": {"object": "/" + a + "/Slider_Master", "component": "Slider"},
        "slider_Music": {"object": "/" + a + "/Slider_Music", "component": "Slider"},
        "slider_Ambiance": {"object": "/" + a + "/Slider_Ambiance", "component": "Slider"},
        "slider_Voice": {"object": "/" + a + "/Slider_Voice", "component": "Slider"},
        "slider_Fx": {"object": "/" + a + "/Slider_Fx", "component": "Slider"}}})

    r = "ResetPreferences"
    reset = page(r, [panel("Panel", (0, 10), (600, 300)),
                     text("Txt_Question", "Erase every preference, saved games included, and quit?", (0, 70), (540, 110), 26, ui=UI_RESET_QUESTION),
                     button(r, "Btn_Yes", "Yes", UI_YES, [call(MM, "MainMenu", "initPlayerPrefs")], (-110, -60), (180, 60), 26),
                     button(r, "Btn_No", "Back", UI_BACK, BACK, (110, -60), (180, 60), 26)], dim=game_scene)
    return [options, audio, reset, INPUTS_PAGE]


def managers(first_selected):
    return [node("MainMenuManager", [{"type": "MainMenu", "fields": first_selected}, {"type": "OptionMenuManager"}, {"type": "F_PlayerPrefs"}]),
            node("OptionsManager", [{"type": "GameOptionsManager", "fields": {
                "txtCurrentLanguage": {"object": "/OptionsMenu/Txt_Language", "component": "Text"},
                "subtitleStateToggle": {"object": "/OptionsMenu/Toggle_Subtitles", "component": "Toggle"}}}])]


def canvas(pages, first, extra_components=(), extra_children=()):
    # the pages are laid out for a landscape screen; upright they shrink to fit across (fitWidth)
    comps = [{"type": "Canvas", "fields": {"sortOrder": 5, "fitWidth": 1240}}, {"type": "PointerCaster"},
             {"type": "Menu_Manager", "fields": {"List_GroupCanvas": [{"object": "/" + p["name"], "component": "PageGroup"} for p in pages],
                                                 "CurrentPage": 0, "eventSysFirstSelectedGameObject": first}}]
    comps.extend(extra_components)
    return {"name": "Canvas_MainMenu", "layer": "UI", "components": comps, "children": list(extra_children) + pages}


def title_menu():
    m = "MainMenu"
    home = page(m, [text("Txt_Title", "Latchwork", (0, 190), (600, 100), 72, color=TITLE),
                    text("Txt_Tagline", "A puzzle adventure", (0, 125), (600, 40), 26, color=SUBTLE),
                    button(m, "Btn_NewGame", "New game", UI_NEW_GAME, open_page(m, "Btn_NewGame", "SaveOrLoad", "NewGameMenu", "/NewGameMenu/Btn_NewSlot0")
                           + [call(MM, "OptionMenuManager", "OMM_loadSlotInformationFromNewGameMenu")], (0, 30)),
                    button(m, "Btn_LoadGame", "Load game", UI_LOAD_GAME, open_page(m, "Btn_LoadGame", "SaveOrLoad", "LoadGameMenu", "/LoadGameMenu/Btn_LoadSlot0")
                           + [call(MM, "OptionMenuManager", "OMM_loadSlotInformationFromLoadGameMenu")], (0, -45)),
                    button(m, "Btn_Options", "Options", UI_OPTIONS, open_page(m, "Btn_Options", "Options", "OptionsMenu", "/OptionsMenu/Btn_LanguageNext"), (0, -120)),
                    button(m, "Btn_Quit", "Quit", UI_QUIT, [call(MM, "MainMenu", "F_QuitGame")], (0, -195))], active=True)
    used = page("SlotAlreadyExist", [panel("Panel", (0, 10), (600, 300)),
                                     text("Txt_Question", "This slot is already used. Start a new game in it?", (0, 70), (540, 110), 26, ui=UI_SLOT_USED),
                                     button("SlotAlreadyExist", "Btn_Yes", "Yes", UI_YES,
                                            [call("/newGameMenuManager", "LoadAndCreateMenu", "EraseAndReplaceSaveSlot")], (-110, -60), (180, 60), 26),
                                     button("SlotAlreadyExist", "Btn_No", "Back", UI_BACK, BACK, (110, -60), (180, 60), 26)])
    pages = [home, slot_page("NewGameMenu", UI_NEW_GAME, "New game", "new"), slot_page("LoadGameMenu", UI_LOAD_GAME, "Load game", "load"), used] \
        + options_pages(False)

    def slots(page_name, prefix):
        return [{"object": "/%s/Btn_%s%d/Txt_%s%d" % (page_name, prefix, i, prefix, i), "component": "Text"} for i in range(3)]

    menus = [node("newGameMenuManager", [{"type": "LoadAndCreateMenu", "fields": {
                 "ListOfUIText": slots("NewGameMenu", "NewSlot"), "menuManager": {"object": "/", "component": "Menu_Manager"}}}]),
             node("loadMenuManager", [{"type": "LoadAndCreateMenu", "fields": {
                 "ListOfUIText": slots("LoadGameMenu", "LoadSlot"),
                 "ListOfLoadButtons": [{"object": "/LoadGameMenu/Btn_LoadSlot%d" % i, "component": "Button"} for i in range(3)]}}])]
    return canvas(pages, "/MainMenu/Btn_NewGame", extra_children=managers({}) + menus)


def pause_pages():
    """The pause menu of a game scene: its pages, its manager objects and the button selected first."""
    m = "MainMenu"

    def confirmed(name, value):
        return [call(MM, "MainMenu", "F_currentButtonSelected", intValue=value)] + open_page(m, name, "AreYouSure", "AreYouSure", "/AreYouSure/Btn_No")

    main = page(m, [panel("Panel", (0, 0), (520, 640)),
                    text("Txt_Header", "Paused", (0, 265), (460, 56), 40, color=TITLE, ui=UI_PAUSED),
                    button(m, "Btn_Resume", "Resume", UI_RESUME, [call(MM, "MainMenu", "F_MN_ResumeGame")], (0, 180)),
                    button(m, "Btn_Save", "Save", UI_SAVE, [call(MM, "MainMenu", "F_MN_SaveGame"), call(MM, "MainMenu", "playSound", intValue=1)], (0, 105)),
                    button(m, "Btn_Load", "Load", UI_LOAD, confirmed("Btn_Load", 1), (0, 30)),
                    button(m, "Btn_Options", "Options", UI_OPTIONS, open_page(m, "Btn_Options", "Options", "OptionsMenu", "/OptionsMenu/Btn_LanguageNext"), (0, -45)),
                    button(m, "Btn_MainMenu", "Main menu", UI_MAIN_MENU, confirmed("Btn_MainMenu", 2), (0, -120)),
                    button(m, "Btn_Quit", "Quit", UI_QUIT, [call(MM, "MainMenu", "F_QuitGame")], (0, -195)),
                    text("Txt_Validation", "", (0, -270), (460, 44), 22, color="#F2C14EFF")], dim=True)
    sure = page("AreYouSure", [panel("Panel", (0, 10), (600, 300)),
                               text("Txt_Question", "Progress since your last save will be lost. Continue?", (0, 70), (540, 110), 26, ui=UI_LOSE_PROGRESS),
                               button("AreYouSure", "Btn_Yes", "Yes", UI_YES, [call(MM, "MainMenu", "F_CallFunctionUsingCurrentButtonSelectedValue")],
                                      (-110, -60), (180, 60), 26),
                               button("AreYouSure", "Btn_No", "Back", UI_BACK, BACK, (110, -60), (180, 60), 26)], dim=True)
    pages = [main] + options_pages(True) + [sure]
    fields = {"btnSave": "/MainMenu/Btn_Save", "txtValidation": {"object": "/MainMenu/Txt_Validation", "component": "Text"},
              "txtProp": {"object": "/MainMenuManager/SavedText", "component": "TextProperties"}, "btnResumeMainMenu": "/MainMenu/Btn_Resume"}
    extra = managers(fields)
    # The confirmation line's localised text, never drawn itself (inactive, no pointer target).
    extra[0]["children"] = [node("SavedText", [{"type": "Text", "fields": {"text": "", "raycastTarget": False}},
                                               {"type": "TextProperties", "fields": {"editorType": 2, "managerID": UI_SAVED, "language_AutoUpdate": False}}],
                                 active=False)]
    return pages, extra, "/MainMenu/Btn_Resume"


def add_pause_menu(canvas):
    """Adds the pause menu to a game scene's menu canvas (tools/ui_pages/make_interaction_ui.py calls this for
    Canvas_InGameMenu.json): its pages go after the canvas's own, its managers at the end."""
    pages, extra, first = pause_pages()
    menu = next(c for c in canvas["components"] if c["type"] == "Menu_Manager")["fields"]
    menu["List_GroupCanvas"] = menu.get("List_GroupCanvas", []) + [{"object": "/" + p["name"], "component": "PageGroup"} for p in pages]
    menu["eventSysFirstSelectedGameObject"] = first
    kids = canvas.get("children", [])
    last_page = max(i for i, c in enumerate(kids) if any(k["type"] == "PageGroup" for k in c.get("components", [])))
    canvas["children"] = kids[:last_page + 1] + pages + kids[last_page + 1:] + extra
    return canvas


def write(name, obj):
    with open(os.path.join(OUT, name), "w", encoding="utf-8") as f:
        json.dump(obj, f, ensure_ascii=False, indent=1)
        f.write("\n")


if __name__ == "__main__":
    write("Canvas_MainMenu.json", title_menu())
