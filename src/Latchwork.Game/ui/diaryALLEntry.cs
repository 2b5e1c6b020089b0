// diaryALLEntry and ingameMultiPageText: the documents. The diary ("diaryAllEntryManager") is a page of the menu
// canvas listing the titles of the collected documents, one to a row and as many to a page as it has rows, with
// a reader panel that shows the chosen one page by page ("DiaryMultiPages"). The in-game reader (the manager's
// Game_ObjectReader, on the page "Game_ObjectReader") shows a document or an item examined in the world
// ("MultiPages"): a document from page 0, an inventory item from page 1 (page 0 is the description the
// inventory shows).
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Game;

public class diaryALLEntry : Behaviour
{
    public bool SeeInspector = false;
    public List<SceneObject> listEntry = new();
    public List<Text> listText = new();
    public SceneObject Journal_UI_Entry;
    public Transform diaryContainer;
    public TextList diary;
    public SceneObject lastPage;
    public SceneObject nextPage;
    public int currentPage = 0;
    public int howManyENtryByPage = 14;
    public Text diaryReaderTxt;
    public SceneObject lastPageReader;
    public SceneObject nextPageReader;
    public int currentEntryDisplayedOnScreen = 0;
    public int currentPageReader = 0;
    public PageGroup canvasDiary;
    public PageGroup canvasGame;
    public int diaryButtonDesktop = 5;
    public int diaryButtonJoystick = 1;
    /// <summary>The line that says the diary is empty ("No documents yet..."), shown while no document is listed.</summary>
    public SceneObject emptyListInfo;

    static ingameGlobalManager Gm => ingameGlobalManager.instance;

    public override void Start()
    {
        howManyENtryByPage = listEntry.Count;
        StartRoutine(I_Init());
    }

    public IEnumerator I_Init()
    {
        while (Gm == null || !Gm.r_InitBool()) yield return null;
        diary = Gm.currentDiary;
        GenerateListOfDiaryEntry(currentPage);
    }

    public override void Update()
    {
        var gm = Gm;
        if (gm == null || !gm.b_InputIsActivated) return;
        bool pressed = gm.b_Joystick ? inventoryALLEntry.KeyDown(gm.inputListOfStringGamepadButton, diaryButtonJoystick) : inventoryALLEntry.KeyDown(gm.inputListOfStringKeyboardButton, diaryButtonDesktop);
        if (pressed) F_DiaryInput();
    }

    /// <summary>The diary input: opens the diary (or returns from the reader to the list, or closes it). The diary
    /// key and gamepad button run it, and so does the touch controls' diary button.</summary>
    public void F_DiaryInput()
    {
        var gm = Gm;
        if (gm == null || !gm.b_InputIsActivated) return;
        var nav = gm.navigationList;
        if (nav.Count > 0 && nav[0] == "MainMenuManager") return;
        string last = nav.Count > 0 ? nav[^1] : null;
        if (last == "DiaryMultiPages") { showDiaryMultiPages(); return; }
        if (last is null or not ("Diary" or "Viewer3D" or "MultiPages" or "InventoryViewer3D"))
        {
            inventoryALLEntry.MenuPrompts(gm)?.displayAvailableActionOnScreen(false, true);
            showDiary(last != "Inventory");
        }
        else if (last == "Diary") HideDiary();
    }

    /// <summary>Leaves the reader panel back to the list.</summary>
    public void showDiaryMultiPages()
    {
        var gm = Gm;
        if (gm == null) return;
        var nav = gm.navigationList;
        if (nav.Count > 0) nav.RemoveAt(nav.Count - 1);
        if (gm.canvasMainMenu != null && canvasDiary != null) gm.canvasMainMenu.GoToOtherPage(canvasDiary);
        inventoryALLEntry.MenuPrompts(gm)?.displayAvailableActionOnScreen(false, true);
        SetActive(nextPageReader, false);
        SetActive(lastPageReader, false);
        if (diaryReaderTxt != null) diaryReaderTxt.text = "";
    }

    /// <summary>Opens the diary; with false (replacing the open inventory) the states the inventory stored are kept.</summary>
    public void showDiary(bool b_saveObjPuzzleNotAvailableState)
    {
        var gm = Gm;
        if (gm == null) return;
        StartRoutine(I_Init());
        inventoryALLEntry.OpenMenuPage(gm, canvasDiary, "Diary", "Inventory", b_saveObjPuzzleNotAvailableState);
        var canvas = gm.canvasPlayerInfos;
        inventoryALLEntry.MenuPrompts(gm)?.displayAvailableActionOnScreen(false, true);
        if (gm.audioMenuClips != null) gm.audioMenuClips.playASound(4);
        if (!gm.b_Joystick && canvas != null) canvas.gameObject.SetActive(false);
    }

    /// <summary>Closes the diary (its own input; the back input has its own route).</summary>
    public void HideDiary()
    {
        var gm = Gm;
        if (gm == null) return;
        inventoryALLEntry.CloseMenuPage(gm, canvasGame, inventoryRoute: false);
        SetActive(nextPageReader, false);
        SetActive(lastPageReader, false);
    }

    /// <summary>Fills the rows of list page <paramref name="Page"/> with the titles of the collected documents.</summary>
    public void GenerateListOfDiaryEntry(int Page)
    {
        var gm = Gm;
        var owned = gm != null ? gm.currentPlayerDiaryList : new List<int>();
        var list = diary ?? gm?.currentDiary;
        int n = howManyENtryByPage, count = owned.Count;
        SetActive(nextPage, (Page + 1) * n < count);
        SetActive(lastPage, Page != 0);
        SetActive(emptyListInfo, count == 0);
        for (int i = Page * n; i < (Page + 1) * n; i++)
        {
            int row = i % n;
            if (row >= listEntry.Count) continue;
            if (i < count)
            {
                if (row < listText.Count && listText[row] != null) listText[row].text = list?.r_Title(gm.currentLanguage, owned[i]) ?? "";
                SetActive(listEntry[row], true);
            }
            else SetActive(listEntry[row], false);
        }
    }

    public void F_nextPage() { currentPage++; GenerateListOfDiaryEntry(currentPage); }
    public void F_lastPage() { currentPage--; GenerateListOfDiaryEntry(currentPage); }
    public void InitDiaryAllEntry() => GenerateListOfDiaryEntry(currentPage);

    /// <summary>Opens the document of row <paramref name="value"/> in the reader panel at page 0.</summary>
    public void showDiaryEntry(int value)
    {
        var gm = Gm;
        if (diaryReaderTxt == null || gm == null) return;
        int at = value + currentPage * howManyENtryByPage;
        if (at < 0 || at >= gm.currentPlayerDiaryList.Count) return;
        currentEntryDisplayedOnScreen = gm.currentPlayerDiaryList[at];
        currentPageReader = 0;
        SetActive(nextPageReader, Pages(gm) > 1);
        SetActive(lastPageReader, false);
        diaryReaderTxt.text = (diary ?? gm.currentDiary)?.r_Page(gm.currentLanguage, currentEntryDisplayedOnScreen, 0) ?? "";
        gm.navigationList.Add("DiaryMultiPages");
        inventoryALLEntry.MenuPrompts(gm)?.displayAvailableActionOnScreen(false, true);
        if (gm.audioMenuClips != null) gm.audioMenuClips.playASound(3);
    }

    int Pages(ingameGlobalManager gm) =>
        (diary ?? gm.currentDiary)?.r_Entry(gm.currentLanguage, currentEntryDisplayedOnScreen, "pages")?.diaryText?.Count ?? 0;

    public void F_nextPageReader() { currentPageReader++; ChangePageInDiaryReader(); }
    public void F_lastPageReader() { currentPageReader--; ChangePageInDiaryReader(); }

    public void ChangePageInDiaryReader()
    {
        var gm = Gm;
        if (gm == null) return;
        int pages = Pages(gm);
        SetActive(nextPageReader, currentPageReader + 1 < pages);
        SetActive(lastPageReader, currentPageReader != 0);
        if (diaryReaderTxt != null) diaryReaderTxt.text = (diary ?? gm.currentDiary)?.r_Page(gm.currentLanguage, currentEntryDisplayedOnScreen, currentPageReader) ?? "";
    }

    internal static void SetActive(SceneObject o, bool v) { if (o != null) o.SetActive(v); }
}

public class ingameMultiPageText : Behaviour
{
    public const string NoPageText = "PAGE NUMBER = 0. You need to create at least one page for this entry.";

    public Text diaryReaderTxt;
    public SceneObject lastPageReader;
    public SceneObject nextPageReader;
    public int currentEntryDisplayedOnScreen = 0;
    public int currentPageReader = 0;
    public TextList _currentTextList;

    static ingameGlobalManager Gm => ingameGlobalManager.instance;

    /// <summary>Opens entry <paramref name="value"/> of <paramref name="currentTextList"/>: an item at page 1, any other document at page 0.</summary>
    public void showDiaryEntry(int value, TextList currentTextList)
    {
        var gm = Gm;
        _currentTextList = currentTextList;
        var canvas = gm != null ? gm.canvasPlayerInfos : null;
        if (canvas != null)
        {
            canvas.deactivateObjTitle();
            canvas.deactivateObjPuzzleNotAvailable();
            canvas.deactivateObjResetPuzzle();
        }
        if (gm != null && gm.voiceOverManager != null) gm.voiceOverManager.deactivateObSubtitle();
        if (diaryReaderTxt == null || gm == null) return;
        currentEntryDisplayedOnScreen = value;
        bool item = currentTextList != null && currentTextList == gm.currentInventory;
        int first = item ? 1 : 0;
        int pages = Pages(gm);
        diaryALLEntry.SetActive(nextPageReader, first + 1 < pages);
        diaryALLEntry.SetActive(lastPageReader, false);
        if (item && pages > 1) currentPageReader = 1;
        else if (!item && currentTextList != null && pages >= 1) currentPageReader = 0;
        else
        {
            diaryALLEntry.SetActive(nextPageReader, false);
            diaryReaderTxt.text = NoPageText;
            Debug.Log("INFO : Item has no page");
            return;
        }
        diaryReaderTxt.text = _currentTextList.r_Page(gm.currentLanguage, value, currentPageReader);
    }

    int Pages(ingameGlobalManager gm) =>
        _currentTextList?.r_Entry(gm.currentLanguage, currentEntryDisplayedOnScreen, "pages")?.diaryText?.Count ?? 0;

    int First(ingameGlobalManager gm) => _currentTextList != null && _currentTextList == gm.currentInventory ? 1 : 0;

    public void F_nextPageReader() { currentPageReader++; ChangePageInDiaryReader(); }
    public void F_lastPageReader() { currentPageReader--; ChangePageInDiaryReader(); }

    public void ChangePageInDiaryReader()
    {
        var gm = Gm;
        if (gm == null || _currentTextList == null) return;
        int pages = Pages(gm);
        diaryALLEntry.SetActive(nextPageReader, currentPageReader + 1 < pages);
        diaryALLEntry.SetActive(lastPageReader, currentPageReader > First(gm));
        if (diaryReaderTxt != null) diaryReaderTxt.text = _currentTextList.r_Page(gm.currentLanguage, currentEntryDisplayedOnScreen, currentPageReader);
    }
}
