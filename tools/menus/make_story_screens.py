#!/usr/bin/env python3
"""Writes the opening and ending screens of the demo as content templates:
content/templates/Study_Opening.json - the black opening screen of the study (Wexa_TheBeginning); its save hook
                                       plays it on a new game only (a continued game has its saved "T");
content/templates/Cellar_Ending.json - the ending screen (Wexa_TheEnd): it fades in, holds, and takes one key
                                       press back to the main menu; its routine is started by the scene's events.
Texts are UI text list entries (English and French)."""
import json
import os

ROOT = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "content", "templates")
UI_TITLE, UI_OPENING_LINE, UI_THE_END, UI_THANKS, UI_ANY_KEY = range(38, 43)


def rect(pos=(0, 0), size=(100, 100), stretch=False):
    f = {"anchoredPosition": list(pos), "sizeDelta": list(size)}
    if stretch:
        f.update({"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]})
    return {"type": "UIRect", "fields": f}


def text(name, value, ui, pos, size, font, color):
    return {"name": name, "layer": "UI", "components": [
        rect(pos, size), {"type": "Text", "fields": {"text": value, "fontSize": font, "alignment": "MiddleCenter", "color": color}},
        {"type": "TextProperties", "fields": {"editorType": 2, "managerID": ui}}]}


def screen(name, children, background):
    return {"name": name, "layer": "UI", "active": False,
            "components": [{"type": "Canvas", "fields": {"sortOrder": 20}}, {"type": "PointerCaster"},
                           {"type": "PageGroup", "fields": {"alpha": 1}}],
            "children": [{"name": "Background", "layer": "UI", "components": [rect(stretch=True), {"type": "Image", "fields": {"color": background}}]}]
            + children}


def opening():
    canvas = screen("Canvas_TheBeginning", [
        text("Txt_Title", "The Clockmaker's House", UI_TITLE, (0, 40), (1000, 90), 60, "#E8D7A8FF"),
        text("Txt_Line", "She left three days ago. Since then, only her clocks have spoken.", UI_OPENING_LINE, (0, -40), (1000, 60), 26, "#B9AE93FF")],
        "#000000FF")
    return {"name": "Study_Opening", "components": [
        {"type": "Wexa_TheBeginning", "fields": {"CanvasTheBeginning": "/Canvas_TheBeginning",
                                                 "canvasGrp": {"object": "/Canvas_TheBeginning", "component": "PageGroup"},
                                                 "blackScreenDuration": 4}},
        {"type": "SaveData", "fields": {"methodsList": [{"obj": "/", "scriptRef": "Wexa_TheBeginning", "methodInfoName": "ReturnSaveData"}]}}],
            "children": [canvas]}


def ending():
    canvas = screen("Canvas_TheEnd", [
        text("Txt_TheEnd", "The End", UI_THE_END, (0, 50), (1000, 100), 72, "#E8D7A8FF"),
        text("Txt_Thanks", "Thank you for playing.", UI_THANKS, (0, -30), (1000, 50), 28, "#B9AE93FF"),
        dict(text("Txt_AnyKey", "Press a key or tap to continue", UI_ANY_KEY, (0, -250), (1000, 40), 22, "#8A8578FF"), active=False)],
        "#07080BFF")
    return {"name": "Cellar_Ending", "components": [
        {"type": "Wexa_TheEnd", "fields": {"CanvasTheEnd": "/Canvas_TheEnd",
                                           "canvasGrp": {"object": "/Canvas_TheEnd", "component": "PageGroup"}, "fadeSpeed": 0.5,
                                           "objPressAnyKey": "/Canvas_TheEnd/Txt_AnyKey"}}],
            "children": [canvas]}


for t in (opening(), ending()):
    with open(os.path.join(OUT, t["name"] + ".json"), "w", encoding="utf-8") as f:
        json.dump(t, f, ensure_ascii=False, indent=1)
        f.write("\n")
