namespace Zorbex.Engine.Scheduling;

/// <summary>Resumes the routine in the first later frame in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : CustomYieldInstruction
{
    public override bool KeepWaiting => condition();
}
