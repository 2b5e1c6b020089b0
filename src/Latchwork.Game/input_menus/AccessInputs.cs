// AccessInputs: a sample bound to a UI control that reads entry 0 of each of the eight input lists.
using Latchwork.Engine;

namespace Latchwork.Game;

/// <summary>
/// Looks up the live manager, checks that its input lists can be indexed, then reads their first
/// entries into discards, so a call changes no state.
/// </summary>
public class AccessInputs : Behaviour
{
    public void F_AccessInputs()
    {
        var m = ingameGlobalManager.instance;
        // Null before the manager's Awake has run and after its OnDestroy.
        if (m == null) return;
        // One empty list skips every read, since index 0 of an empty List throws.
        if (m.inputListOfStringGamepadAxis.Count == 0 || m.inputListOfStringGamepadButton.Count == 0 ||
            m.inputListOfStringKeyboardAxis.Count == 0 || m.inputListOfStringKeyboardButton.Count == 0 ||
            m.inputListOfFloatGamepadButton.Count == 0 || m.inputListOfFloatKeyboardButton.Count == 0 ||
            m.inputListOfBoolGamepadButton.Count == 0 || m.inputListOfBoolKeyboardButton.Count == 0) return;
        // C# rejects a bare indexer read as a statement, hence the discards.
        _ = m.inputListOfStringGamepadAxis[0];
        _ = m.inputListOfStringGamepadButton[0];
        _ = m.inputListOfStringKeyboardAxis[0];
        _ = m.inputListOfStringKeyboardButton[0];
        _ = m.inputListOfFloatGamepadButton[0];
        _ = m.inputListOfFloatKeyboardButton[0];
        _ = m.inputListOfBoolGamepadButton[0];
        _ = m.inputListOfBoolKeyboardButton[0];
    }
}
