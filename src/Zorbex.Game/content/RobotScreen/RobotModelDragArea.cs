using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Home.Robots;

namespace Zorbex.Game.Content.RobotScreen;

/// <summary>The open middle of the robot screen: a drag over it turns the model.</summary>
public sealed class RobotModelDragArea : Behaviour, IDragHandler
{
    public RobotList2Control? screen;

    public void OnDrag(PointerEventData eventData) => screen?.dragModel(eventData.Delta);
}
