using Zorbex.Engine.Core;

namespace Zorbex.Game.Home;

public sealed partial class MainMenuManager
{
    /// <summary>The free reward ladder's object, shown after the start-up once the tutorial is over.</summary>
    public GameObject? freeRewardPanel;
}
