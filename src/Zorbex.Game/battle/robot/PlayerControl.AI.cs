namespace Zorbex.Game.Battle.Robot;

// Bot control; the brain comes with the bot actions.
public partial class PlayerControl
{
    public void initAI() => isAI = true;

    public void DisableAI() => isAI = false;
}
