namespace Zorbex.Game.Battle.Actors;

/// <summary>
/// One kind of thing a bot state does. Shared by every bot whose graph uses it, so it keeps nothing
/// of a bot's own: that lives on the bot's <see cref="AIStateController"/>.
/// </summary>
public abstract class AIAction
{
    public virtual void beginAct(AIStateController controller) { }

    public virtual void updateAct(AIStateController controller) { }

    public virtual void exitAct(AIStateController controller) { }
}
