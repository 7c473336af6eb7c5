namespace Zorbex.Engine.Scheduling;

/// <summary>Yielded by a routine to resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
