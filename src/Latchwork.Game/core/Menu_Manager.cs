// Menu_Manager: the page switcher of a full-screen canvas (main menu, pause menu, loading screen). Its
// pages are page groups of which one is shown at a time; a switch hides the shown page and shows the new
// one in a single step. Needs the UI layer's PageGroup.
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Game;

public class Menu_Manager : Behaviour
{
    public class _ListOfMenuGameobject
    {
        public SceneObject objList;
        public bool Desktop = true;
        public bool Mobile = true;
    }

    public class _List_gameObjectsByPage
    {
        public List<_ListOfMenuGameobject> listOfMenuGameobject = new();
    }

    /// <summary>The switch routine last started.</summary>
    public Routine switchRoutine;
    public bool b_Coutine = false;
    public List<PageGroup> List_GroupCanvas = new();
    public List<bool> b_MoreOptions = new();
    public int CurrentPage = 0;
    public bool b_DesktopOrMobile = true;
    public SceneObject eventSysFirstSelectedGameObject;
    public List<_ListOfMenuGameobject> listOfMenuGameobject = new();
    public List<_List_gameObjectsByPage> list_gameObjectByPage = new();

    public override void Start()
    {
        for (int i = 0; i < List_GroupCanvas.Count; i++)
        {
            var p = List_GroupCanvas[i];
            if (p != null && p.gameObject.activeSelf) { CurrentPage = i; return; }
        }
    }

    /// <summary>Hides the shown page and shows <paramref name="newCanvas"/>; ignored while a switch runs.</summary>
    public void GoToOtherPage(PageGroup newCanvas)
    {
        if (b_Coutine) return;
        var current = CurrentPage >= 0 && CurrentPage < List_GroupCanvas.Count ? List_GroupCanvas[CurrentPage] : null;
        if (current == null && List_GroupCanvas.Count > 0)
            Debug.LogWarning($"Menu_Manager \"{name}\": CurrentPage {CurrentPage} is not a page of the canvas");
        var routine = MoveToPosition(current, newCanvas);
        int index = List_GroupCanvas.IndexOf(newCanvas);
        if (index >= 0 && newCanvas != null) CurrentPage = index;
        switchRoutine = StartRoutine(routine);
        if (switchRoutine == null) routine.MoveNext(); // inactive canvas: the switch still happens, in one step
    }

    /// <summary>Switches to the page at <paramref name="newCanvasNumber"/>; an index outside the list makes no switch.</summary>
    public void GoToOtherPageWithHisNumber(int newCanvasNumber)
    {
        if (newCanvasNumber < 0 || newCanvasNumber >= List_GroupCanvas.Count)
        {
            Debug.LogWarning($"Menu_Manager \"{name}\": no page at index {newCanvasNumber} (the canvas has {List_GroupCanvas.Count})");
            return;
        }
        GoToOtherPage(List_GroupCanvas[newCanvasNumber]);
    }

    /// <summary>The first page whose scene object has this name, or null.</summary>
    public PageGroup r_PageByName(string pageName)
    {
        foreach (var p in List_GroupCanvas)
            if (p != null && p.gameObject.name == pageName) return p;
        return null;
    }

    /// <summary>"The page named X": switches to it; a name that matches no page makes no switch and is reported.</summary>
    public bool GoToOtherPageWithHisName(string pageName)
    {
        var page = r_PageByName(pageName);
        if (page == null)
        {
            Debug.LogWarning($"Menu_Manager \"{name}\": no page named \"{pageName}\"; no switch");
            return false;
        }
        GoToOtherPage(page);
        return true;
    }

    /// <summary>The switch routine: everything happens in its first step, then it waits one frame.</summary>
    public IEnumerator MoveToPosition(PageGroup G_canvas_01, PageGroup G_canvas_02)
    {
        b_Coutine = true;
        if (G_canvas_01 != null)
        {
            G_canvas_01.interactable = false;
            G_canvas_01.blocksRaycasts = false;
            G_canvas_01.alpha = 0f;
            G_canvas_01.gameObject.SetActive(false);
        }
        if (G_canvas_02 != null)
        {
            G_canvas_02.gameObject.SetActive(true);
            G_canvas_02.blocksRaycasts = true;
            G_canvas_02.alpha = 1f;
            G_canvas_02.interactable = true;
        }
        b_Coutine = false;
        yield return null;
    }
}
