// Character: the player's driver. The first one is the player for the whole run (it survives scene loads);
// a copy brought by a later scene removes its own object at creation. Every physics step it lets
// characterMovement walk the body, or holds the body still while the game is paused, still loading its saved
// state or has taken movement away.
using Latchwork.Engine;

namespace Latchwork.Game;

public class Character : Behaviour
{
    static readonly PerEngine<Character> live = new();

    /// <summary>The one live player driver.</summary>
    public static Character instance { get => live.Value; set => live.Value = value; }

    public characterMovement charaMovement;
    /// <summary>The source the player's own voice lines play on.</summary>
    public AudioSource voiceOverAudioSource;

    bool isDuplicate;

    public override void Awake()
    {
        if (instance == null) instance = this;
        else if (instance != this)
        {
            isDuplicate = true;
            Destroy(gameObject);
        }
    }

    public override void Start()
    {
        if (isDuplicate) return;
        var gm = ingameGlobalManager.instance;
        if (gm == null || gm.b_DesktopInputs) Input.ResetInputAxes();
        charaMovement = GetComponent<characterMovement>();
        DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void FixedUpdate()
    {
        if (isDuplicate) return;
        var gm = ingameGlobalManager.instance;
        if (gm == null || !gm.b_InputIsActivated || charaMovement == null) return;
        bool loaded = gm.saveAndLoadManager == null || gm.saveAndLoadManager.b_IngameDataHasBeenLoaded;
        if (loaded && gm.b_AllowCharacterMovment && !gm.b_Ingame_Pause) charaMovement.charaGeneralMovementController();
        else charaMovement.charaStopMoving();
    }
}
