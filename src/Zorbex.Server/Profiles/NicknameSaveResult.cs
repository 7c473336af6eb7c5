namespace Zorbex.Server.Profiles;

/// <summary>How a name change ended.</summary>
public enum NicknameSaveResult
{
    Saved,
    /// <summary>Another account holds the name.</summary>
    Taken,
    /// <summary>The name is the generated kind and the player already holds a name of their own.</summary>
    GeneratedRefused,
}
