using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Store;

/// <summary>One column of square store buttons in two rows.</summary>
public sealed class SquareButtonContainerControl : Behaviour
{
    public RectTransform? upRow;
    public RectTransform? bottomRow;
}
