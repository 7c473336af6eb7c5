namespace Zorbex.Game.Battle.Actors;

/// <summary>
/// A state of the bots' graph: its actions run and its transitions are asked, interleaved, every
/// frame. One object serves every bot whose graph holds it.
/// </summary>
public sealed class AIState
{
    public readonly string name;
    public readonly List<AIAction> actions = new();
    public readonly List<AITransition> transitions = new();
    public int actionLen, transLen, maxLen;

    public AIState(string name) => this.name = name;

    public void BeginState(AIStateController controller)
    {
        actionLen = actions.Count;
        transLen = transitions.Count;
        maxLen = Math.Max(actionLen, transLen);
        for (var i = 0; i < actionLen; i++) actions[i].beginAct(controller);
        for (var i = 0; i < transLen; i++) transitions[i].decision.Init(controller);
    }

    /// <summary>
    /// Action 0, transition 0, action 1, transition 1 …, always to the end of this state's lists, even
    /// after a transition has already moved the controller on.
    /// </summary>
    public void UpdateState(AIStateController controller)
    {
        for (var i = 0; i < maxLen; i++)
        {
            if (i < actionLen) actions[i].updateAct(controller);
            if (i < transLen) checkTransitions(transitions[i], controller);
        }
    }

    public void ExitState(AIStateController controller)
    {
        for (var i = 0; i < actions.Count; i++) actions[i].exitAct(controller);
    }

    public static void checkTransitions(AITransition transition, AIStateController controller) =>
        controller.transitionToState(transition.decision.Decide(controller) ? transition.trueState : transition.falseState);

    public override string ToString() => name;
}
