// TextProperties: binds a UI text (or a world object) to an entry of one of the four global text lists and
// writes the entry's title in the current language. The global manager refreshes every binding when the
// language changes. A binding to no list, to a missing list or to an entry outside its list shows an
// empty text and is reported once in the debug log.
using Latchwork.Engine;

namespace Latchwork.Game;

public class TextProperties : Behaviour
{
    public bool SeeInspector = false;
    public int managerID;
    public int uniqueID;
    /// <summary>The list the entry was chosen from (read directly by the voice triggers).</summary>
    public TextList textList;
    /// <summary>0 currentDiary, 1 currentInventory, 2 currentInfo, 3 currentFeedback; other values select none.</summary>
    public int editorType;
    public int t_Language;
    public int t_ID;
    public Text txt;
    public bool language_AutoUpdate = true;
    public bool b_UIButtonShowTitle;
    public bool b_UpdateID;

    bool badBindingReported;

    public override void Start()
    {
        if (language_AutoUpdate) updateInfoText();
    }

    /// <summary>Writes the entry's title into the text (nothing when auto update is off).</summary>
    public void updateInfoText()
    {
        if (!language_AutoUpdate) return;
        if (txt == null) txt = GetComponent<Text>();
        if (txt != null) txt.text = returnInfoText();
    }

    /// <summary>The entry's title in the current language ("" for a bad binding).</summary>
    public string returnInfoText()
    {
        if (txt == null) txt = GetComponent<Text>();
        return TitleOf(r_TextList(), managerID, this, ref badBindingReported, editorType);
    }

    /// <summary>The global text list selected by <see cref="editorType"/>, or null.</summary>
    public TextList r_TextList() => SelectList(editorType);

    internal static TextList SelectList(int editorType)
    {
        var m = ingameGlobalManager.instance;
        if (m == null) return null;
        return editorType switch
        {
            0 => m.currentDiary,
            1 => m.currentInventory,
            2 => m.currentInfo,
            3 => m.currentFeedback,
            _ => null,
        };
    }

    internal static string TitleOf(TextList list, int id, Component owner, ref bool reported, int editorType)
    {
        var m = ingameGlobalManager.instance;
        int language = m != null ? m.currentLanguage : 0;
        if (list == null)
        {
            if (!reported)
            {
                reported = true;
                string why = editorType < 0 || editorType > 3 ? $"editorType {editorType} selects no text list" : $"text list {editorType} is not loaded";
                Debug.LogWarning($"{owner.GetType().Name} on \"{owner.gameObject?.Path}\": {why}; the text stays empty");
            }
            return "";
        }
        return list.r_Title(language, id);
    }
}
