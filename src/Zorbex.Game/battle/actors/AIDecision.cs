namespace Zorbex.Game.Battle.Actors;

/// <summary>A question a transition asks about a bot; shared by every bot, its working values on the controller.</summary>
public abstract class AIDecision
{
    public virtual void Init(AIStateController controller) { }

    public abstract bool Decide(AIStateController controller);
}
