// infoUI: the information notices on "UI_Infos" inside the player information canvas. Requests are queued
// (icon and text) and become notices at most one every half second. The notices on screen read as a queue,
// oldest nearest the container's edge (vertical pivot 1.2), each newer one a step of 1.2 pivot units further;
// a new notice slides into the place after the last one, stays stayDuration seconds and slides out to pivot 0,
// where it is destroyed, while the ones after it move up a place. So a notice that leaves never passes over
// the ones that stay, and a newer one never slides into an older one. A pause freezes and hides them all. Each
// kind ("Inventory", "Diary", "Feedback") has its icon and its sound.
using Latchwork.Engine;
using System.Numerics;

namespace Latchwork.Game;

public class infoUI : Behaviour
{
    public bool SeeInspector = false;
    public AnimationCurve animationCurve;
    public float t = 0f;
    public float movementSpeed = 6f;
    public float stayDuration = 5f;
    public Image infoSprite;
    public Sprite diarySprite;
    public Sprite inventorySprite;
    public Sprite feedbackSprite;
    public UIRect refPrefabInfo;
    public List<UIRect> listUi_Info = new();
    public List<SceneObject> listRefGameObject = new();
    public List<float> listPosY = new();
    public List<float> listTimer = new();
    public List<bool> listBack = new();
    public List<Sprite> listSprite = new();
    public List<string> listTitle = new();
    public int creationCounter = 0;
    public float timer = 0f;
    public bool b_inCreation = false;
    public string txt_Inventory = "New Item in the inventory :";
    public string txt_Diary = "New document in the diary :";
    public int inventoryID = 0;
    public int diaryID = 0;
    public AudioClip s_Inventory;
    public AudioClip s_Diary;
    public AudioClip s_feedback;
    public float s_InventoryVolume = 1f;
    public float s_DiaryVolume = 1f;
    public float s_feedbackVolume = 1f;
    public AudioSource _audio;

    public override void Start()
    {
        if (_audio == null) _audio = GetComponent<AudioSource>();
    }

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

    /// <summary>Pauses the notice sound while the game is paused, resumes it otherwise (bound by name).</summary>
    public void _Pause()
    {
        var gm = ingameGlobalManager.instance;
        if (_audio == null || gm == null) return;
        if (gm.b_Ingame_Pause) _audio.Pause();
        else _audio.UnPause();
    }

    /// <summary>Shows the inventory or the diary icon at random on <see cref="infoSprite"/> (bound to a UI control).</summary>
    public void displaySprite(int value)
    {
        if (infoSprite == null) return;
        infoSprite.sprite = Rng.Range(0, 2) == 0 ? inventorySprite : diarySprite;
    }

    public override void Update()
    {
        var gm = ingameGlobalManager.instance;
        if (gm != null && gm.b_Ingame_Pause)
        {
            if (listUi_Info.Count > 0 && listUi_Info[0] != null && listUi_Info[0].gameObject.activeSelf) SetAllActive(false);
            return;
        }
        float dt = Time.deltaTime;
        if (!b_inCreation && creationCounter > 0) CreateNotice();
        if (b_inCreation)
        {
            timer = MoveTowards(timer, 0.5f, dt);
            if (timer == 0.5f) b_inCreation = false;
        }
        if (listUi_Info.Count > 0 && listUi_Info[0] != null && !listUi_Info[0].gameObject.activeSelf) SetAllActive(true);
        MoveNotices(dt);
    }

    void SetAllActive(bool value)
    {
        foreach (var n in listUi_Info) if (n != null) n.gameObject.SetActive(value);
    }

    void CreateNotice()
    {
        // Without a notice template nothing can be shown: the requests stay queued.
        if (refPrefabInfo == null || listSprite.Count == 0 || listTitle.Count == 0) return;
        t = 0f;
        var copy = Instantiate(refPrefabInfo.gameObject, transform);
        copy.name = "UI_Infos";
        copy.SetActive(true);
        // Its place is after the notices that stay (those sliding out are the oldest and leave the queue); it
        // slides up into it from half a place further, never from inside the notice before it.
        int staying = 0;
        for (int i = 0; i < listBack.Count; i++) if (!listBack[i]) staying++;
        float place = Step * (staying + 1);
        var rect = copy.GetComponent<UIRect>();
        if (rect != null) rect.pivot = new Vector2(0.5f, MathF.Max(place + Step * 0.5f, PreviousPivot(listUi_Info.Count) + 1f));

        var sprite = listSprite[0];
        foreach (var img in copy.GetComponentsInChildren<Image>(true))
        {
            if (img.gameObject == copy || img.gameObject.name != "Logo") continue;
            img.sprite = sprite;
            PlayKindSound(sprite);
        }
        listSprite.RemoveAt(0);
        string text = listTitle[0];
        foreach (var txt in copy.GetComponentsInChildren<Text>(true))
            if (txt.gameObject != copy) txt.text = text;
        listTitle.RemoveAt(0);

        listUi_Info.Add(rect);
        listPosY.Add(place);
        listTimer.Add(0f);
        listBack.Add(false);
        b_inCreation = true;
        creationCounter--;
        timer = 0f;
    }

    void PlayKindSound(Sprite sprite)
    {
        if (_audio == null || sprite == null) return;
        (AudioClip clip, float volume) = sprite == diarySprite ? (s_Diary, s_DiaryVolume)
            : sprite == inventorySprite ? (s_Inventory, s_InventoryVolume)
            : sprite == feedbackSprite ? (s_feedback, s_feedbackVolume) : (null, 0f);
        if (clip == null) return;
        _audio.clip = clip;
        _audio.volume = volume;
        _audio.Play();
    }

    void MoveNotices(float dt)
    {
        for (int i = 0; i < listUi_Info.Count; i++)
        {
            var rect = listUi_Info[i];
            if (rect == null) continue;
            if (!listBack[i])
            {
                t = MoveTowards(t, 1f, dt);
                float curve = animationCurve != null && animationCurve.length > 0 ? animationCurve.Evaluate(t) : 1f;
                float y = MoveTowards(rect.pivot.Y, listPosY[i], curve * movementSpeed * dt);
                // A notice moving up a place keeps behind the one before it (a pivot unit is one notice's height).
                rect.pivot = new Vector2(0.5f, MathF.Max(y, PreviousPivot(i) + 1f));
            }
            if (listTimer[i] != stayDuration)
            {
                listTimer[i] = MoveTowards(listTimer[i], stayDuration, dt);
                if (listTimer[i] == stayDuration)
                {
                    listBack[i] = true;
                    for (int j = i + 1; j < listPosY.Count; j++) listPosY[j] -= Step;   // the newer ones move up a place
                }
            }
            if (listBack[i])
            {
                rect.pivot = new Vector2(0.5f, MoveTowards(rect.pivot.Y, 0f, movementSpeed * dt));
                if (rect.pivot.Y == 0f)
                {
                    Destroy(rect.gameObject);
                    listUi_Info.RemoveAt(i);
                    if (i < listRefGameObject.Count) listRefGameObject.RemoveAt(i);
                    listPosY.RemoveAt(i);
                    listTimer.RemoveAt(i);
                    listBack.RemoveAt(i);
                    return;
                }
            }
        }
    }

    /// <summary>The distance between two places of the queue, in pivot units (a notice's height and a gap).</summary>
    const float Step = 1.2f;

    /// <summary>The vertical pivot of the notice before index <paramref name="i"/>, or minus infinity at the front.</summary>
    float PreviousPivot(int i)
    {
        for (int k = i - 1; k >= 0; k--)
            if (listUi_Info[k] != null) return listUi_Info[k].pivot.Y;
        return float.NegativeInfinity;
    }

    static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
