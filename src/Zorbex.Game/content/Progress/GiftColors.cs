using Zorbex.Engine;

namespace Zorbex.Game.Content.Progress;

/// <summary>The colours the login calendar and the gift list share, so the two read as one.</summary>
internal static class GiftColors
{
    public static readonly Color Dim = new(0f, 0f, 0f, 0.7f);
    public static readonly Color Window = new(0.07f, 0.1f, 0.16f, 1f);
    public static readonly Color Muted = new(0.7f, 0.76f, 0.86f);
    public static readonly Color Gold = new(1f, 0.82f, 0.25f);
    public static readonly Color Claim = new(0.25f, 0.75f, 0.35f, 1f);
}
