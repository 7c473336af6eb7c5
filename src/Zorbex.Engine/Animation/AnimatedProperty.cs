namespace Zorbex.Engine.Animation;

/// <summary>What a clip curve drives on its transform. Rotations are Euler degrees (z, then x, then y).</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
}
