// TextList: a localised list of entries (texts and voice lines, items, UI labels or feedback messages) as a
// JSON data asset. diaryList holds one element per language; an entry's ID is its index, the same in every
// language. The lookups answer safe values for indexes outside the list (empty text, no clip, no sprite)
// and report each bad lookup once in the debug log, naming the asset, so broken content never crashes.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game;

public class TextList : DataAsset
{
    public const string MissingLanguageText = "Text doesn't exist in this language";

    public class tulmSubtitle
    {
        public List<bool> showMore = new();
        /// <summary>Per subtitle line: seconds from the start of the page's clip.</summary>
        public List<float> startPointsClip = new();
        public List<float> firstLetter = new();
        public List<int> lastLetter = new();
        public List<bool> bypasstextLayout = new();
        public List<string> textSub = new();
    }

    public class languageSlot
    {
        public List<string> diaryTitle = new();
        public List<bool> diaryTextDisplayState = new();
        public List<string> diaryText = new();
        public List<AudioClip> diaryAudioClip = new();
        public List<tulmSubtitle> diarySub = new();
        public List<Sprite> diarySprite = new();
        public SceneObject refGameObject;
        public bool showInInventory;
        public float prefabSizeInViewer = 1f;
        public Vector3 prefabRotationInViewer = new(1f, 1f, 1f);
        public int uniqueItemID = 0;
        public int itemType = 0;
        public int audioPriority = 0;
        /// <summary>Who speaks the entry's voice line (shown before the subtitle when the player asks for it).</summary>
        public string speaker = "";
    }

    public class Diary
    {
        public List<languageSlot> _languageSlot = new();
    }

    public List<Diary> diaryList = new();
    public bool helpBoxEditor = true;
    public int idEditorSize = 20, titleEditorSize = 240, textEditorSize = 300;
    public bool showMoreOptions = true, showMoveUpDown = true;
    public bool showNameOptions = false;
    public List<string> listOfLanguage = new();
    /// <summary>Each language's name in that language ("Français"), as the options show it; the entries of
    /// <see cref="listOfLanguage"/> stay the keys. A missing or empty entry shows the key.</summary>
    public List<string> listOfLanguageNames = new();

    /// <summary>The name the player sees for language <paramref name="i"/>: its own name, else its key.</summary>
    public string r_LanguageName(int i)
    {
        if (i < 0 || i >= listOfLanguage.Count) return "";
        return i < listOfLanguageNames.Count && !string.IsNullOrEmpty(listOfLanguageNames[i]) ? listOfLanguageNames[i] : listOfLanguage[i];
    }
    public int currentLanguage = 0;
    public int fisrtTextDisplayedInEditor = 0, howManyEntryDisplayed = 20, selectedID = 0;
    public bool b_EditSubtitle = false;
    public int currentAudioSubtitleEdit = 0;
    public int editorType = 0;
    public bool showDefaultLanguage = false;
    /// <summary>Each language has its own voice clips; when false the first language's clips serve all.</summary>
    public bool multipleVoiceOver = false;
    public bool b_ShowEye = false, b_UI_DisplayTextArea = false;

    readonly HashSet<string> reported = new();

    /// <summary>Number of languages.</summary>
    public int LanguageCount => diaryList?.Count ?? 0;

    /// <summary>The entry, or null (reported once) when the language or ID is outside the list.</summary>
    public languageSlot r_Entry(int language, int ID, string lookup = "entry")
    {
        if (diaryList != null && language >= 0 && language < diaryList.Count)
        {
            var slots = diaryList[language]?._languageSlot;
            if (slots != null && ID >= 0 && ID < slots.Count && slots[ID] != null) return slots[ID];
        }
        Report($"{lookup}: no entry {ID} in language {language}");
        return null;
    }

    void Report(string what)
    {
        string key = what;
        lock (reported) { if (!reported.Add(key)) return; }
        Debug.LogWarning($"TextList \"{ResourceName}\": {what}");
    }

    string ResourceName => string.IsNullOrEmpty(name) ? GetType().Name : name;

    static T At<T>(List<T> list, int i) => list != null && i >= 0 && i < list.Count ? list[i] : default;

    public string r_Title(int language, int ID)
    {
        if (language >= LanguageCount) return MissingLanguageText;
        var e = r_Entry(language, ID, "title");
        return At(e?.diaryTitle, 0) ?? "";
    }

    public string r_Page(int language, int ID, int pageNumber)
    {
        var e = r_Entry(language, ID, "page");
        if (e == null) return "";
        if (pageNumber < 0 || pageNumber >= (e.diaryText?.Count ?? 0))
        {
            Report($"page: entry {ID} in language {language} has no page {pageNumber}");
            return "";
        }
        return e.diaryText[pageNumber] ?? "";
    }

    public Sprite r_Sprite(int language, int ID) => At(r_Entry(language, ID, "sprite")?.diarySprite, 0);

    /// <summary>The clip of page <paramref name="audioNumber"/>; a clip list shorter than the pages gives none.</summary>
    public AudioClip r_Audio(int language, int ID, int audioNumber) => At(r_Entry(language, ID, "audio")?.diaryAudioClip, audioNumber);

    public bool r_Available(int language, int ID) => r_Entry(language, ID, "available")?.showInInventory ?? false;

    public int r_audioPriority(int language, int ID) => r_Entry(language, ID, "audioPriority")?.audioPriority ?? 0;

    /// <summary>Number of pages, then per subtitle block the number of its start times.</summary>
    public List<int> voiceOverDescription(int language, int ID)
    {
        var e = r_Entry(language, ID, "voiceOverDescription");
        var d = new List<int> { e?.diaryText?.Count ?? 0 };
        if (e?.diarySub != null)
            foreach (var s in e.diarySub) d.Add(s?.startPointsClip?.Count ?? 0);
        return d;
    }

    /// <summary>Subtitle line <paramref name="line"/> of page <paramref name="page"/>, or "" when absent.</summary>
    public string r_SubtitleText(int language, int ID, int page, int line) =>
        At(At(r_Entry(language, ID, "subtitle")?.diarySub, page)?.textSub, line) ?? "";

    /// <summary>Start time of subtitle line <paramref name="line"/> of page <paramref name="page"/>, or 0 when absent.</summary>
    public float r_SubtitleStart(int language, int ID, int page, int line) =>
        At(At(r_Entry(language, ID, "subtitle")?.diarySub, page)?.startPointsClip, line);
}
