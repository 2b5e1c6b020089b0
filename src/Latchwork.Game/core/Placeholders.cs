// Placeholders for components that other parts of the game build (focus camera, back handling, viewer,
// reader, notices, button sprites, options). Each keeps only the
// names the game core calls and does nothing (the notices keep the queue a request fills, so a request can
// be seen), so the core runs and is tested today; when the real
// component lands, its class replaces the one here (delete the placeholder in the same change).
using Latchwork.Engine;

namespace Latchwork.Game;

/// <summary>Placeholder: the focus camera.</summary>
public class focusCamEffect : Behaviour
{
    public void Init() { }
    /// <summary>Eight fields: target name, stored position x, y, z, stored rotation x, y, z, w.</summary>
    public string saveFocusModeInformations() => "null,0,0,0,0,0,0,1";
    public void loadFocusModeInformations(List<string> s_Datas) { }
}

/// <summary>Placeholder: back and pause navigation.</summary>
public class backInputs : Behaviour { }

/// <summary>Placeholder: the 3D object viewer.</summary>
public class investigationCam : Behaviour { }

/// <summary>Placeholder: the player information canvas.</summary>
public class UIVariousFunctions : Behaviour
{
    /// <summary>Removes every object icon; true (a wait condition).</summary>
    public bool deleteAllButtons() => true;
}

/// <summary>Placeholder: the multi-page document reader.</summary>
public class ingameMultiPageText : Behaviour { }

/// <summary>Placeholder: doors, drawers and lids.</summary>
public class objTranslateRotate : Behaviour { }

/// <summary>Placeholder: puzzle access conditions.</summary>
public class conditionsToAccessThePuzzle : Behaviour { }

/// <summary>Information notices, queuing half only: a request becomes a queued icon and text (the notice
/// on screen, its sliding and its sound come with the player information canvas). The queue is what a
/// caller's request leaves behind, so it can be read back.</summary>
public class infoUI : Behaviour
{
    public Sprite diarySprite;
    public Sprite inventorySprite;
    public Sprite feedbackSprite;
    public List<SceneObject> listRefGameObject = new();
    public List<Sprite> listSprite = new();
    public List<string> listTitle = new();
    public int creationCounter = 0;
    public string txt_Inventory = "New Item in the inventory :";
    public string txt_Diary = "New document in the diary :";
    public int inventoryID = 0;
    public int diaryID = 0;

    /// <summary>Queues a notice whose header is the localised first title line of the kind's entry of the
    /// information list ("Diary", "Inventory"), or the bare title when that entry is missing.</summary>
    public void playAnimInfo(string Title, string newSpriteType)
    {
        var gm = ingameGlobalManager.instance;
        var info = gm != null ? gm.currentInfo : null;
        int language = gm != null ? gm.currentLanguage : 0;
        string Header(int id) => info != null && info.r_Entry(language, id, "notice header") != null ? info.r_Title(language, id) + "\n" + Title : Title;
        switch (newSpriteType)
        {
            case "Diary": Queue(diarySprite, Header(diaryID)); break;
            case "Inventory": Queue(inventorySprite, Header(inventoryID)); break;
            default: Queue(feedbackSprite, Title); break;
        }
        listRefGameObject.Add(null);
    }

    /// <summary>Queues a notice with the fixed headers, remembering which object asked for it.</summary>
    public void playAnimInfo(string Title, string newSpriteType, SceneObject refGameObject)
    {
        switch (newSpriteType)
        {
            case "Diary": Queue(diarySprite, txt_Diary + "\n" + Title); break;
            case "Inventory": Queue(inventorySprite, txt_Inventory + "\n" + Title); break;
            default: Queue(feedbackSprite, Title); break;
        }
        listRefGameObject.Add(refGameObject);
    }

    void Queue(Sprite sprite, string text)
    {
        listSprite.Add(sprite);
        listTitle.Add(text);
        creationCounter++;
    }
}

/// <summary>Placeholder: an interactive object's icon button.</summary>
public class btn_Check : Behaviour
{
    public void updateText() { }
}

/// <summary>Placeholder: a UI button's sprites for pointer events (the sprites customEvent swaps).</summary>
public class buttonSprites : Behaviour
{
    public Sprite buttonOver;
    public Sprite buttonDefault;
}

/// <summary>Placeholder: the options menu (language and subtitles).</summary>
public class GameOptionsManager : Behaviour
{
    public void initData() { }
}
