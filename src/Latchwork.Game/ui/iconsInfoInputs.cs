// Action prompts and button sprites. iconsInfoInputs sits on the menu canvas and shows, on the inventory,
// diary, viewer and reader pages, the select and back glyphs of the device in use only (mouse, gamepad or
// touch); the player information canvas uses the same rules for its own glyphs. buttonSprites swaps a button's
// sprite on pointer enter, exit, down and up and plays an optional click sound.
using Latchwork.Engine;

namespace Latchwork.Game;

public class iconsInfoInputs : Behaviour
{
    public SceneObject btn_LeftClic;
    public SceneObject btn_RightClic;
    public SceneObject btn_FingerSlide;
    public SceneObject btn_FingerDoubleTap;
    public SceneObject btn_JoystickBackBouton;
    public SceneObject btn_JoystickStick;

    /// <summary>Shows the select and back prompts of the device in use; the other devices' pairs are hidden.</summary>
    public void displayAvailableActionOnScreen(bool b_LeftClic, bool b_RightClic) =>
        ShowPrompts(ingameGlobalManager.instance, b_LeftClic, b_RightClic, btn_LeftClic, btn_RightClic, btn_FingerSlide, btn_FingerDoubleTap, btn_JoystickStick, btn_JoystickBackBouton);

    /// <summary>Shows only the back prompt of the device in use (<paramref name="name"/> is not used).</summary>
    public void displayAvailableActionOnScreen(bool b_RightClic, string name) =>
        ShowBackPrompt(ingameGlobalManager.instance, b_RightClic, btn_RightClic, btn_JoystickBackBouton, btn_FingerDoubleTap);

    /// <summary>
    /// The back prompts of the menu canvas are buttons too: tapping (or clicking) one leaves the viewer, the
    /// reader, the inventory or the diary by the same route as the back input, so a touch player who sees the
    /// double-tap glyph can also just tap it.
    /// </summary>
    public void F_BackFromPage() => InteractionBackRoutes.GoBack();

    /// <summary>The device-mode table shared by both prompt holders: a pair is hidden together, tested on its first glyph.</summary>
    internal static void ShowPrompts(ingameGlobalManager gm, bool select, bool back,
        SceneObject mouseSelect, SceneObject mouseBack, SceneObject fingerSelect, SceneObject fingerBack,
        SceneObject padSelect, SceneObject padBack)
    {
        if (gm == null) return;
        if (!gm.b_DesktopInputs)
        {
            Set(fingerSelect, select); Set(fingerBack, back);
            HidePair(mouseSelect, mouseSelect, mouseBack);
            HidePair(padBack, padSelect, padBack);
        }
        else if (gm.b_Joystick)
        {
            Set(padSelect, select); Set(padBack, back);
            HidePair(mouseSelect, mouseSelect, mouseBack);
            HidePair(fingerSelect, fingerSelect, fingerBack);
        }
        else
        {
            Set(mouseSelect, select); Set(mouseBack, back);
            HidePair(fingerSelect, fingerSelect, fingerBack);
            HidePair(padBack, padSelect, padBack);
        }
    }

    internal static void ShowBackPrompt(ingameGlobalManager gm, bool back, SceneObject mouse, SceneObject pad, SceneObject finger)
    {
        if (gm == null) return;
        bool touch = !gm.b_DesktopInputs, gamepad = gm.b_DesktopInputs && gm.b_Joystick;
        Set(mouse, !touch && !gamepad && back);
        Set(pad, gamepad && back);
        Set(finger, touch && back);
    }

    static void HidePair(SceneObject tested, SceneObject a, SceneObject b)
    {
        if (tested == null || !tested.activeSelf) return;
        Set(a, false);
        Set(b, false);
    }

    static void Set(SceneObject o, bool v) { if (o != null && o.activeSelf != v) o.SetActive(v); }
}

public class buttonSprites : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public Sprite buttonOver;
    public Sprite buttonSelected;
    public Sprite buttonClick;
    public Sprite buttonDefault;
    public AudioClip clickDown;
    public AudioClip audioEnter;
    public buttonSprites _buttonSprites;
    public Image btn;

    public override void Start()
    {
        _buttonSprites = GetComponent<buttonSprites>();
        btn = GetComponent<Image>();
    }

    void Show(Sprite s)
    {
        if (_buttonSprites != null && s != null && btn != null) btn.sprite = s;
    }

    public void OnPointerEnter(PointerEventData e) => Show(buttonOver);
    public void OnPointerExit(PointerEventData e) => Show(buttonDefault);
    public void OnPointerUp(PointerEventData e) => Show(buttonDefault);

    public void OnPointerDown(PointerEventData e)
    {
        Show(buttonOver);
        var source = ingameGlobalManager.instance != null ? ingameGlobalManager.instance.audioMenu : null;
        if (clickDown != null && source != null)
        {
            source.clip = clickDown;
            source.Play();
        }
    }

    public void OnDrag(PointerEventData e) { }

    public void Action() => Debug.Log("Action");
}
