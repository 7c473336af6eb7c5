namespace Zorbex.Game.Battle.Actors;

/// <summary>A decision and the states it leads to; a state's transitions are asked in list order every frame.</summary>
public sealed class AITransition
{
    public AIDecision decision;
    public AIState trueState;
    public AIState falseState;

    public AITransition(AIDecision decision, AIState trueState, AIState falseState)
    {
        this.decision = decision;
        this.trueState = trueState;
        this.falseState = falseState;
    }
}
