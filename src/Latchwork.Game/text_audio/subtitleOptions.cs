// subtitleOptions: how subtitles look, kept in the preference store and applied at once: the text size in
// three steps ("subtitleSize": 0 small, 1 medium, 2 large), a background panel behind the line with its
// opacity ("subtitleBackground", 0 to 1; 0 hides it) and the speaker's name before the line ("subtitleSpeaker":
// 1 shown, 0 hidden). subtitleStyle applies them to the subtitle bar; the options page's controls call the
// F_ operations here (through subtitleOptionsLink).
using Latchwork.Engine;

namespace Latchwork.Game;

public static class subtitleOptions
{
    public const string KeySize = "subtitleSize";
    public const string KeyBackground = "subtitleBackground";
    public const string KeySpeaker = "subtitleSpeaker";

    public static readonly int[] FontSizes = { 24, 32, 42 };

    public static int size => Math.Clamp(Preferences.GetInt(KeySize, 1), 0, 2);

    public static float background
    {
        get
        {
            float v = Preferences.GetFloat(KeyBackground, 0.6f);
            return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0.6f;
        }
    }

    public static bool speaker => Preferences.GetInt(KeySpeaker, 1) != 0;

    public static void F_SetSize(int step) => Preferences.SetInt(KeySize, Math.Clamp(step, 0, 2));
    public static void F_NextSize() => F_SetSize((size + 1) % 3);
    public static void F_SetBackground(float opacity) => Preferences.SetFloat(KeyBackground, float.IsFinite(opacity) ? Math.Clamp(opacity, 0f, 1f) : 0.6f);
    public static void F_SetSpeaker(bool shown) => Preferences.SetInt(KeySpeaker, shown ? 1 : 0);
}

/// <summary>The subtitle bar: gives the voice-over its subtitle text, and every frame shows the options on it.</summary>
public class subtitleStyle : Behaviour
{
    public Text txtSubTitle;
    public Text txtSpeaker;
    /// <summary>The panel behind the line; its colour's alpha follows the opacity option.</summary>
    public Image background;
    /// <summary>A sample line on the options page: it shows the options but is not the voice-over's subtitle text.</summary>
    public bool b_Preview;
    public string previewSpeaker = "";
    public float backgroundPadding = 14f;

    VoiceOver_Manager voice;

    public override void Start()
    {
        Apply();
        if (b_Preview) return;
        var o = SceneObject.Find("VoiceOver_Manager");
        voice = o != null ? o.GetComponent<VoiceOver_Manager>() : null;
        if (voice != null && voice.txtSubTitle == null && txtSubTitle != null) voice.txtSubTitle = txtSubTitle;
        if (txtSubTitle != null) txtSubTitle.text = "";
        Apply();
    }

    public override void LateUpdate() => Apply();

    /// <summary>Size, background and speaker as the options say now.</summary>
    public void Apply()
    {
        if (txtSubTitle == null) return;
        bool showing = txtSubTitle.isActiveAndEnabled && !string.IsNullOrEmpty(txtSubTitle.text);
        int fontSize = subtitleOptions.FontSizes[subtitleOptions.size];
        txtSubTitle.fontSize = fontSize;
        string who = showing && subtitleOptions.speaker ? Speaker() : "";
        if (txtSpeaker != null)
        {
            txtSpeaker.fontSize = Math.Max(16, fontSize * 3 / 4);
            txtSpeaker.text = who;
            if (txtSpeaker.gameObject.activeSelf != (who.Length > 0)) txtSpeaker.gameObject.SetActive(who.Length > 0);
        }
        if (background != null)
        {
            float a = subtitleOptions.background;
            bool on = showing && a > 0f;
            var c = background.color;
            background.color = new Color(c.r, c.g, c.b, a);
            if (background.enabled != on) background.enabled = on;
        }
        FitAround(fontSize);
    }

    /// <summary>The panel wraps the line as last laid out, and the speaker's name sits just above it.</summary>
    void FitAround(int fontSize)
    {
        var textRect = txtSubTitle.GetComponent<UIRect>();
        if (textRect == null) return;
        float width = 0f;
        var lines = txtSubTitle.lines;
        for (int i = 0; i < lines.Count; i++) width = MathF.Max(width, lines[i].width);
        int count = Math.Max(1, lines.Count);
        float height = count * fontSize * 1.2f * txtSubTitle.lineSpacing;
        var bgRect = background != null ? background.GetComponent<UIRect>() : null;
        if (bgRect != null)
        {
            bgRect.anchoredPosition = textRect.anchoredPosition;
            bgRect.sizeDelta = new System.Numerics.Vector2(width + 2f * backgroundPadding, height + backgroundPadding);
        }
        var speakerRect = txtSpeaker != null ? txtSpeaker.GetComponent<UIRect>() : null;
        if (speakerRect != null)
            speakerRect.anchoredPosition = textRect.anchoredPosition + new System.Numerics.Vector2(0f, (height + backgroundPadding) / 2f + txtSpeaker.fontSize * 0.8f);
    }

    /// <summary>The speaker of the line that plays, in the current language ("" when the entry names none).</summary>
    public string Speaker()
    {
        if (b_Preview) return previewSpeaker ?? "";
        if (voice == null || voice.currentTextList == null) return "";
        var gm = ingameGlobalManager.instance;
        int l = gm != null ? gm.currentLanguage : 0;
        var list = voice.currentTextList.diaryList;
        if (l < 0 || l >= list.Count) return "";
        var entries = list[l]._languageSlot;
        int id = voice.currentID;
        return id >= 0 && id < entries.Count ? entries[id].speaker ?? "" : "";
    }
}
