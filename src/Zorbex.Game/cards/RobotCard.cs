using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Cards;

/// <summary>A robot card: its kind and the blueprints it carries.</summary>
public sealed class RobotCard(RobotCardType robotCardType, int footprintCount)
{
    public RobotCardType robotCardType = robotCardType;
    public int footprintCount = footprintCount;

    public RobotCardType getRobotCardType() => robotCardType;

    public int getFootprintCount() => footprintCount;
}
