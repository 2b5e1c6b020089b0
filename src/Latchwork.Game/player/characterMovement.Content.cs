// characterMovement, content checks: the mouse axes it reads every frame must be input axes of the project.
using Latchwork.Engine;

namespace Latchwork.Game;

public partial class characterMovement : IContentValidation
{
    void IContentValidation.ValidateContent(ContentCheck check)
    {
        check.RequireInputAxis(nameof(s_mouseAxisX), s_mouseAxisX);
        check.RequireInputAxis(nameof(s_mouseAxisY), s_mouseAxisY);
    }
}
