using Zorbex.Engine.Core;

namespace Zorbex.Game.Battle.Robot;

/// <summary>Marks a wheeled model: the robot drives on wheels instead of legs.</summary>
public sealed class WheelMarker : Component
{
}
