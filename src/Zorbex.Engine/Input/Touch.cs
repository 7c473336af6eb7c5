using System.Numerics;

namespace Zorbex.Engine.Input;

/// <summary>One finger in the current frame. Positions are screen pixels, origin bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    /// <summary>Where the finger went down.</summary>
    public Vector2 StartPosition { get; init; }
}
