// Placeholders for components that other parts of the game build (save manager, focus camera, back
// handling, touch and gamepad controls, viewer, reader, player, notices, options). Each keeps only the
// names the game core calls, and does nothing, so the core runs and is tested today; when the real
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

/// <summary>Placeholder: the touch look handler.</summary>
public class mobileInputsFingerMovement : Behaviour
{
    public PointerCaster m_Raycaster;
    public List<PointerCaster> listRaycaster = new() { null, null, null };
}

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

/// <summary>Placeholder: the gamepad pointer.</summary>
public class JoystickReticule : Behaviour
{
    public Transform joyReticule2;
    public void newPosition(float newPosX, float newPosY) { }
}

/// <summary>Placeholder: the touch controls canvas link.</summary>
public class canvasMobileConnect : Behaviour
{
    public SceneObject canvas_Mobile;
    public void initializedCanvasMobile() { }
}

/// <summary>Placeholder: doors, drawers and lids.</summary>
public class objTranslateRotate : Behaviour { }

/// <summary>Placeholder: puzzle access conditions.</summary>
public class conditionsToAccessThePuzzle : Behaviour { }

/// <summary>Placeholder: information notices.</summary>
public class infoUI : Behaviour
{
    public List<SceneObject> listRefGameObject = new();
    public void playAnimInfo(string Title, string newSpriteType) { }
    public void playAnimInfo(string Title, string newSpriteType, SceneObject refGameObject) { }
}

/// <summary>Placeholder: an interactive object's icon button.</summary>
public class btn_Check : Behaviour
{
    public void updateText() { }
}

/// <summary>Placeholder: the options menu (language and subtitles).</summary>
public class GameOptionsManager : Behaviour
{
    public void initData() { }
}

/// <summary>Placeholder: the player driver.</summary>
public class Character : Behaviour
{
    public AudioSource voiceOverAudioSource;
}

