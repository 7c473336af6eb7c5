using Zorbex.Engine;

namespace Zorbex.Game.Content;

/// <summary>The colours the robot screen and the gun list share, so the two screens read as one.</summary>
internal static class MenuScreenColors
{
    public static readonly Color Panel = new(0.05f, 0.07f, 0.11f, 0.9f);
    public static readonly Color Row = new(0.09f, 0.12f, 0.18f, 0.95f);
    public static readonly Color Accent = new(1f, 0.62f, 0.12f, 1f);
    public static readonly Color Track = new(1f, 1f, 1f, 0.12f);
    public static readonly Color Gold = new(1f, 0.82f, 0.25f);
    public static readonly Color Silver = new(0.8f, 0.85f, 0.92f);
    public static readonly Color Buy = new(0.2f, 0.62f, 0.35f);
    public static readonly Color Sell = new(0.75f, 0.25f, 0.2f);
    public static readonly Color Blue = new(0.2f, 0.45f, 0.8f);
}
