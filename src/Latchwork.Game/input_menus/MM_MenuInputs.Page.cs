// MM_MenuInputs, the page's widgets: each entry's button shows the name a player reads ("North button",
// "Left click") and the glyph of its input; the sliders and toggles show the model's values. The widgets
// belong to the page of whichever menu canvas shows it; inputsPageLink hands them over when the page opens.
using Latchwork.Engine;

namespace Latchwork.Game;

public partial class MM_MenuInputs
{
    /// <summary>The page now attached (null until a page opens in this scene).</summary>
    public inputsPageLink page;

    /// <summary>Takes the widgets of an opened page and shows the model on them.</summary>
    public void AttachPage(inputsPageLink link)
    {
        if (link == null) return;
        NormaliseModel();
        page = link;
        btnKeyboard = link.btnKeyboard;
        btnJoystick = link.btnJoystick;
        selectedInputType = link.selectedInputType;
        keyboardPanel = link.keyboardPanel;
        joystickPanel = link.joystickPanel;
        if (link.txt_PlayerInfo != null) { txt_PlayerInfo = link.txt_PlayerInfo; txt_PlayerInfoTextProp = link.txt_PlayerInfo.GetComponent<TextProperties>(); }
        if (link.conflictPanel != null) conflictPanel = link.conflictPanel;
        if (link.txt_Conflict != null) { txt_Conflict = link.txt_Conflict; txt_ConflictTextProp = link.txt_Conflict.GetComponent<TextProperties>(); }
        if (link.btnConflictSwap != null) btnConflictSwap = link.btnConflictSwap;
        if (link.btnConflictCancel != null) btnConflictCancel = link.btnConflictCancel;
        var lists = new[] { link.gamepadAxisButtons, link.gamepadButtons, link.keyboardAxisButtons, link.keyboardKeyButtons };
        for (int g = 0; g < 4; g++)
            if (lists[g] != null && lists[g].Count > 0) remapButtons[g].buttonsList = new List<Button>(lists[g]);
        if (link.gamepadSliders.Count > 0) floatValues[0].buttonsList = new List<SceneObject>(link.gamepadSliders);
        if (link.keyboardSliders.Count > 0) floatValues[1].buttonsList = new List<SceneObject>(link.keyboardSliders);
        if (link.gamepadToggles.Count > 0) boolValues[0].buttonsList = new List<SceneObject>(link.gamepadToggles);
        if (link.keyboardToggles.Count > 0) boolValues[1].buttonsList = new List<SceneObject>(link.keyboardToggles);
        if (conflictPanel != null) conflictPanel.SetActive(false);
        ShowModel();
    }

    /// <summary>Every entry, slider and toggle shows the model's current value.</summary>
    public void ShowModel()
    {
        foreach (var g in remapButtons)
            for (int i = 0; i < g.Count; i++) ShowEntry(g, i);
        foreach (var f in floatValues)
            for (int i = 0; i < f.Count; i++)
            {
                var s = SliderOf(f, i);
                if (s != null && i < f.current.Count) s.SetValueWithoutNotify(f.current[i]);
            }
        foreach (var b in boolValues)
            for (int i = 0; i < b.Count; i++)
            {
                var t = ToggleOf(b, i);
                if (t != null && i < b.current.Count) t.SetIsOnWithoutNotify(b.current[i]);
            }
    }

    /// <summary>Keeps the remembered values in step with the widgets (the page may close before a save).</summary>
    internal void ReadWidgets()
    {
        foreach (var f in floatValues)
            for (int i = 0; i < f.Count; i++)
            {
                var s = SliderOf(f, i);
                if (s == null) continue;
                while (f.current.Count <= i) f.current.Add(0f);
                f.current[i] = s.value;
            }
        foreach (var b in boolValues)
            for (int i = 0; i < b.Count; i++)
            {
                var t = ToggleOf(b, i);
                if (t == null) continue;
                while (b.current.Count <= i) b.current.Add(false);
                b.current[i] = t.isOn;
            }
    }

    /// <summary>The entry's label shows its readable name, and its glyph image the picture of its input.</summary>
    void ShowEntry(RemapButtons g, int i)
    {
        var b = i < g.buttonsList.Count ? g.buttonsList[i] : null;
        if (b == null) return;
        string name = i < g.inputNameList.Count ? g.inputNameList[i] : "";
        var label = LabelOf(g, i);
        if (label != null) label.text = inputGlyphs.DisplayName(name);
        ShowGlyph(b, name);
    }

    void ShowGlyph(Button b, string name)
    {
        if (b.transform.childCount < 2) return;
        var glyphObj = b.transform.GetChild(1).gameObject;
        var image = glyphObj.GetComponent<Image>();
        var cap = glyphObj.GetComponentInChildren<Text>(true);
        var glyphs = GetComponent<inputGlyphs>() ?? inputGlyphs.current;
        if (glyphs != null) glyphs.Show(image, cap, name);
    }

    void RefreshGlyph(int type, int i)
    {
        if (type < 0 || type >= remapButtons.Count) return;
        var g = remapButtons[type];
        var b = i >= 0 && i < g.buttonsList.Count ? g.buttonsList[i] : null;
        if (b != null) ShowGlyph(b, i < g.inputNameList.Count ? g.inputNameList[i] : "");
    }

    int glyphVersionShown = -1;

    void RefreshAllGlyphs()
    {
        glyphVersionShown = inputGlyphs.version;
        for (int type = 0; type < remapButtons.Count; type++)
            for (int i = 0; i < remapButtons[type].buttonsList.Count; i++) RefreshGlyph(type, i);
    }

    /// <summary>Redraws the glyphs once after the gamepad family changed.</summary>
    void FollowGlyphFamily()
    {
        if (glyphVersionShown != inputGlyphs.version) RefreshAllGlyphs();
    }
}
