// InputComponent: one key binding of GameInput (its name, default key, current key and the label showing
// it) with the rebind routine: the label asks for a key, the next key pressed becomes the binding (the
// highest code when several go down in one frame), Escape cancels and is never bound.
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Game;

public class InputComponent : Behaviour
{
    public Text _buttonText;
    [ContentCheck(nameof(CheckKeyName))]
    public string _defaultKeyName;

    /// <summary>Why content may not give this element <paramref name="name"/> (it is written into the key settings
    /// file, so only letters and digits, as key code names are made), or null.</summary>
    public static string CheckKeyName(object name) =>
        GameInput.IsKeyName(name as string) ? null
            : $"\"{LogText.Clip(name as string)}\" is not a key name (a letter, then letters and digits, at most 64)";
    public KeyCode _defaultKeyCode;
    public KeyCode keyCode;
    public Routine rebindRoutine;
    public string tmpKey;

    /// <summary>The label shows the engine's name of the current key.</summary>
    public void ShowKey()
    {
        if (_buttonText != null) _buttonText.text = keyCode.ToString();
    }

    /// <summary>Starts a rebind (bound to the element's button).</summary>
    public void ButtonSetKey()
    {
        tmpKey = _buttonText != null ? _buttonText.text : keyCode.ToString();
        if (_buttonText != null) _buttonText.text = "Press Key";
        if (rebindRoutine != null) rebindRoutine.Stop();
        rebindRoutine = StartRoutine(Wait());
    }

    public IEnumerator Wait()
    {
        // The press that started the rebind belongs to this frame; listen from the next one.
        yield return null;
        while (true)
        {
            if (Input.GetKeyDown(KeyCode.Escape))
            {
                if (_buttonText != null) _buttonText.text = tmpKey;
                yield break;
            }
            var downs = Input.KeysDownThisFrame;
            KeyCode chosen = KeyCode.None;
            foreach (var k in downs)
                if (k != KeyCode.Escape && k > chosen) chosen = k;
            if (chosen != KeyCode.None)
            {
                keyCode = chosen;
                ShowKey();
                yield break;
            }
            yield return null;
        }
    }
}
