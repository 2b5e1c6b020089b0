// buttonValidationJoystick: lets the gamepad's validation button press the selected menu button or flip the
// selected toggle. Needs the UI selection system on its own scene object and the global manager's lists.
using Latchwork.Engine;

namespace Latchwork.Game;

public class buttonValidationJoystick : Behaviour
{
    public bool SeeInspector;
    public SelectionSystem eventSystem;
    /// <summary>Entry of the gamepad button list that validates.</summary>
    public int validationButtonJoystick = 4;

    public override void Start()
    {
        eventSystem = GetComponent<SelectionSystem>();
        var m = ingameGlobalManager.instance;
        if (m != null && (Scenes.Active?.buildIndex ?? -1) == 0) m.StartRoutine(m.changeLockStateConfined(true));
    }

    public override void Update()
    {
        var m = ingameGlobalManager.instance;
        if (m == null || !m.b_InputIsActivated) return;
        var buttons = m.inputListOfStringGamepadButton;
        if (validationButtonJoystick < 0 || validationButtonJoystick >= buttons.Count) return;
        if (!Input.GetKeyDown(buttons[validationButtonJoystick])) return;
        var selected = eventSystem != null ? eventSystem.currentSelectedGameObject : null;
        if (selected == null) return;
        var button = selected.GetComponent<Button>();
        if (button != null)
        {
            Debug.Log("Submit Joystick Button Pressed : " + selected.name);
            button.Press();
        }
        var toggle = selected.GetComponent<Toggle>();
        if (toggle != null)
        {
            Debug.Log("Submit Joystick Toggle Pressed : " + selected.name);
            toggle.isOn = !toggle.isOn;
        }
    }
}
