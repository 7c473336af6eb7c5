namespace Zorbex.Engine.Animation;

/// <summary>Calls <see cref="FunctionName"/> on the animated object's behaviours when the clip passes <see cref="Time"/> seconds.</summary>
public sealed record AnimationEvent(float Time, string FunctionName)
{
    public int IntParameter { get; init; }
    public float FloatParameter { get; init; }
    public string? StringParameter { get; init; }
}
