namespace Zorbex.Engine.Scheduling;

/// <summary>Resumes the routine in the first later frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomYieldInstruction
{
    public override bool KeepWaiting => !condition();
}
