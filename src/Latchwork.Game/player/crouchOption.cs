// crouchOption: hold or toggle for the crouch key, kept in the preference store ("crouchHold": 1 hold, 0
// toggle, toggle when missing). characterMovement reads it on every frame, so a change applies at once.
using Latchwork.Engine;

namespace Latchwork.Game;

public static class crouchOption
{
    public const string KeyCrouchHold = "crouchHold";

    /// <summary>True: the player crouches while the key is held and stands up (where there is head room) when it is let go.</summary>
    public static bool hold => Preferences.GetInt(KeyCrouchHold, 0) != 0;

    public static void F_SetHold(bool value) => Preferences.SetInt(KeyCrouchHold, value ? 1 : 0);
}
