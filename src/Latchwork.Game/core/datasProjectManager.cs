// datasProjectManager: the project settings data asset (text-list folder, save backend, first scene of a
// new game, names of the game scenes). Loaded from content like any data asset; it has no operations. Its
// content check loads the four text lists of its folder, so a missing or broken one stops the load (in
// `check` and at start) rather than leaving the game without texts.
using Latchwork.Engine;

namespace Latchwork.Game;

public class datasProjectManager : DataAsset, IContentValidation
{
    /// <summary>The text lists every project folder holds, by resource path under it.</summary>
    public static readonly string[] TextLists = { "/TextList/wTextnVoices", "/TextList/wItem", "/TextList/wUI", "/TextList/wFeedback" };

    void IContentValidation.ValidateContent(ContentCheck check)
    {
        foreach (var list in TextLists)
            check.RequireResource<TextList>(nameof(currentDatasProjectFolder), currentDatasProjectFolder + list);
    }

    public bool helpBoxEditor = false;
    /// <summary>Resource folder of the text lists: this + "/TextList/wTextnVoices" and so on.</summary>
    public string currentDatasProjectFolder = "Default";
    public int int_CurrentDatasProjectFolder = 0;
    /// <summary>0: records in the preference store; any other value: one .dat file per record.</summary>
    public int int_CurrentDatasSaveSystem = 0;
    public string s_newProjectName = "New Project";
    public List<string> languageList = new() { "Default" };
    public string s_newLanguageName = "New Language";
    /// <summary>Scene index a new game starts in.</summary>
    public int firstSceneBuildInIndex = 1;
    /// <summary>Names of the game scenes (used to erase a slot's per-scene records).</summary>
    public List<string> buildinList = new();
    public string newSceneName = "DefaultScene";
    public string specificChar = "";
}
