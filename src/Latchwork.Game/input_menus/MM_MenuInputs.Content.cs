// MM_MenuInputs, content checks: a default input marked as an axis names an input axis of the project, so a
// misspelt axis stops the load (in `check` and at start) instead of reading as 0 for the rest of the game.
using Latchwork.Engine;

namespace Latchwork.Game;

public partial class MM_MenuInputs : IContentValidation
{
    void IContentValidation.ValidateContent(ContentCheck check)
    {
        for (int g = 0; g < remapButtons.Count; g++)
        {
            var group = remapButtons[g];
            if (group == null) continue;
            for (int i = 0; i < group.b_Axis.Count; i++)
            {
                if (!group.b_Axis[i]) continue;
                if (i < group.defaultNamePC.Count) check.RequireInputAxis($"remapButtons[{g}].defaultNamePC[{i}]", group.defaultNamePC[i]);
                if (i < group.defaultNameMac.Count) check.RequireInputAxis($"remapButtons[{g}].defaultNameMac[{i}]", group.defaultNameMac[i]);
            }
        }
    }
}
