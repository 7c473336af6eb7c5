namespace Zorbex.Game.Match;

/// <summary>The room's match-making keys and the per-participant statistics keys.</summary>
public static class RoomPropertyKeys
{
    /// <summary>Creator's flag index, "|", and the creator's name (cut to 15 characters and "...").</summary>
    public const string Name = "n";

    /// <summary>Arena index 0..9; not listed in the lobby.</summary>
    public const string Stage = "stage";

    /// <summary>Design-data version.</summary>
    public const string MetaVersion = "mv";

    /// <summary>Network time, in seconds, when the room was made.</summary>
    public const string Time = "t";

    /// <summary>Game mode (0 skirmish, 1 assault).</summary>
    public const string Type = "typ";

    /// <summary>The creator's matching level.</summary>
    public const string Level = "lvl";

    /// <summary>1 for a bad-ping creator.</summary>
    public const string BadPing = "bp";

    public const string KillPrefix = "kc_";
    public const string KillAssistPrefix = "kac_";
    public const string DamagePrefix = "d_";
    public const string CaptureTimePrefix = "ct_";
    public const string DiePrefix = "di_";

    /// <summary>The keys the lobby shows, in this order.</summary>
    public static readonly string[] LobbyKeys = [Level, Type, MetaVersion, Name, Time, BadPing];
}
