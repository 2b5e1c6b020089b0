// inputsPageLink: the remapping page's side of the input settings. It holds the page's widgets (device
// buttons, the two panels, the entry buttons of the four groups, sliders, toggles, the message line and the
// conflict choice) and hands them to MM_MenuInputs on "InputsManager" when the page opens, so one page
// template serves the title menu and the pause menu. Its operations, bound to the page's controls, forward to
// the input settings, the glyphs and the crouch option.
using Latchwork.Engine;

namespace Latchwork.Game;

public class inputsPageLink : Behaviour
{
    public SceneObject btnKeyboard;
    public SceneObject btnJoystick;
    public SceneObject selectedInputType;
    public SceneObject keyboardPanel;
    public SceneObject joystickPanel;
    public List<Button> gamepadAxisButtons = new();
    public List<Button> gamepadButtons = new();
    public List<Button> keyboardAxisButtons = new();
    public List<Button> keyboardKeyButtons = new();
    public List<SceneObject> gamepadSliders = new();
    public List<SceneObject> keyboardSliders = new();
    public List<SceneObject> gamepadToggles = new();
    public List<SceneObject> keyboardToggles = new();
    public Text txt_PlayerInfo;
    public SceneObject conflictPanel;
    public Text txt_Conflict;
    public SceneObject btnConflictSwap;
    public SceneObject btnConflictCancel;
    /// <summary>The crouch option's toggles (on: hold to crouch), one per panel.</summary>
    public List<Toggle> crouchHoldToggles = new();
    /// <summary>The label of the gamepad glyph family button.</summary>
    public Text txt_GlyphFamily;
    public List<string> glyphFamilyNames = new() { "Tinted", "Marked" };
    /// <summary>UI text list entries of the family names (localised; the names above when not set).</summary>
    public List<int> glyphFamilyEntries = new();
    /// <summary>The subtitle options' panel (a third tab beside the two device panels) and its widgets.</summary>
    public SceneObject subtitlePanel;
    public SceneObject btnSubtitles;
    public Text txt_SubtitleSize;
    public List<string> subtitleSizeNames = new() { "Small", "Medium", "Large" };
    public List<int> subtitleSizeEntries = new();
    public Slider sliderSubtitleBackground;
    public Toggle toggleSubtitleSpeaker;
    /// <summary>A sample line that shows the options as they are chosen.</summary>
    public subtitleStyle subtitlePreview;

    public static MM_MenuInputs Inputs
    {
        get
        {
            var o = SceneObject.Find("InputsManager");
            return o != null ? o.GetComponent<MM_MenuInputs>() : null;
        }
    }

    public override void OnEnable()
    {
        var m = Inputs;
        if (m == null) return;
        m.AttachPage(this);
        m.updateInputPage();
        foreach (var t in crouchHoldToggles) if (t != null) t.SetIsOnWithoutNotify(crouchOption.hold);
        ShowGlyphFamily();
        ShowSubtitleOptions();
        if (subtitlePanel != null) subtitlePanel.SetActive(false);
        // On touch there are no keys to bind: the page opens on the options a touch player can use.
        var gm = ingameGlobalManager.instance;
        if (gm != null && !gm.b_DesktopInputs) F_ShowSubtitlePanel();
    }

    void ShowSubtitleOptions()
    {
        int size = subtitleOptions.size;
        if (txt_SubtitleSize != null) txt_SubtitleSize.text = Localised(subtitleSizeEntries, subtitleSizeNames, size);
        if (sliderSubtitleBackground != null) sliderSubtitleBackground.SetValueWithoutNotify(subtitleOptions.background);
        if (toggleSubtitleSpeaker != null) toggleSubtitleSpeaker.SetIsOnWithoutNotify(subtitleOptions.speaker);
        if (subtitlePreview != null) subtitlePreview.Apply();
    }

    /// <summary>The tabs lead down into the panel on show (its first control) and sideways to each other; found by
    /// distance alone, a press down from a tab would skip to a row further down that lines up better.</summary>
    public void WireTabs(Selectable firstOfPanel)
    {
        var tabs = new List<Selectable>();
        foreach (var o in new[] { btnKeyboard, btnJoystick, btnSubtitles })
        {
            var sel = o != null ? o.GetComponent<Selectable>() : null;
            if (sel != null) tabs.Add(sel);
        }
        for (int i = 0; i < tabs.Count; i++)
        {
            var nav = tabs[i].navigation ??= new Navigation();
            nav.mode = NavigationMode.Explicit;
            nav.selectOnLeft = i > 0 ? tabs[i - 1] : null;
            nav.selectOnRight = i + 1 < tabs.Count ? tabs[i + 1] : null;
            nav.selectOnUp = null;
            nav.selectOnDown = firstOfPanel;
        }
    }

    /// <summary>The subtitles tab: hides the device panels and shows the subtitle options.</summary>
    public void F_ShowSubtitlePanel()
    {
        if (keyboardPanel != null) keyboardPanel.SetActive(false);
        if (joystickPanel != null) joystickPanel.SetActive(false);
        if (subtitlePanel != null) subtitlePanel.SetActive(true);
        var marker = selectedInputType != null ? selectedInputType.GetComponent<UIRect>() : null;
        var target = btnSubtitles != null ? btnSubtitles.GetComponent<UIRect>() : null;
        if (marker != null && target != null) marker.anchoredPosition = target.anchoredPosition;
        ShowSubtitleOptions();
        WireTabs(txt_SubtitleSize != null ? txt_SubtitleSize.GetComponentInParent<Selectable>() : null);
    }

    /// <summary>Entry i of the UI text list in the current language, else the fallback name.</summary>
    static string Localised(List<int> entries, List<string> names, int i)
    {
        var gm = ingameGlobalManager.instance;
        if (gm != null && gm.currentInfo != null && i < entries.Count)
        {
            var t = gm.currentInfo.r_Title(gm.currentLanguage, entries[i]);
            if (!string.IsNullOrEmpty(t)) return t;
        }
        return i < names.Count ? names[i] : "";
    }

    /// <summary>The page's back button: the back handling's own route (it stores the settings on the way out);
    /// without one, the settings are stored and the page that opened this one comes back.</summary>
    public void F_Back()
    {
        var m = Inputs;
        var gm = ingameGlobalManager.instance;
        var back = gm != null ? gm.GetComponent<backInputs>() : null;
        if (back != null) { back.F_MenuBack(); return; }
        m?.saveInputs();
        if (gm == null) return;
        if (gm.navigationList.Count > 0 && gm.navigationList[^1] == "Inputs") gm.navigationList.RemoveAt(gm.navigationList.Count - 1);
        var opener = gm.navigationButtonList.Count > 0 ? gm.navigationButtonList[^1] : null;
        if (opener != null) gm.navigationButtonList.RemoveAt(gm.navigationButtonList.Count - 1);
        var canvas = gameObject.GetComponentInParent<Menu_Manager>();
        var openerPage = opener != null ? opener.GetComponentInParent<PageGroup>() : null;
        if (canvas != null && openerPage != null) canvas.GoToOtherPage(openerPage);
        if (opener != null) SelectionSystem.current?.SetSelectedGameObject(opener);
        m?.MM_playSound(1);
    }

    public void F_NextSubtitleSize() { subtitleOptions.F_NextSize(); ShowSubtitleOptions(); }
    public void F_SetSubtitleBackground(float opacity) { subtitleOptions.F_SetBackground(opacity); ShowSubtitleOptions(); }
    public void F_SetSubtitleSpeaker(bool shown) { subtitleOptions.F_SetSpeaker(shown); ShowSubtitleOptions(); }

    void ShowGlyphFamily()
    {
        int f = inputGlyphs.family;
        if (txt_GlyphFamily != null) txt_GlyphFamily.text = Localised(glyphFamilyEntries, glyphFamilyNames, f);
    }

    /// <summary>A device tab: shows that device's panel (the device in use follows the device last touched).</summary>
    public void F_ShowPanel(int inputType)
    {
        if (subtitlePanel != null) subtitlePanel.SetActive(false);
        Inputs?.F_ShowPanel(inputType);
    }
    public void F_DefaultInputs(int value) { var m = Inputs; if (m == null) return; m.defaultInputs(value); m.saveInputs(); }
    public void F_AddToNavigationList(string navName) => Inputs?.MM_addToNavigationList(navName);
    public void F_PointerEnterSetSelected(SceneObject newObj) => Inputs?.MM_pointerEnterSetSelected(newObj);
    public void F_ConflictSwap() => Inputs?.F_ConflictSwap();
    public void F_ConflictCancel() => Inputs?.F_ConflictCancel();
    public void F_SaveInputs() => Inputs?.saveInputs();
    public void F_PlaySound(int soundToPlay) => Inputs?.MM_playSound(soundToPlay);

    public void F_NextGlyphFamily()
    {
        var g = inputGlyphs.current;
        if (g != null) g.F_NextGlyphFamily();
        ShowGlyphFamily();
    }

    public void F_SetCrouchHold(bool hold)
    {
        crouchOption.F_SetHold(hold);
        foreach (var t in crouchHoldToggles) if (t != null && t.isOn != hold) t.SetIsOnWithoutNotify(hold);
    }
}
