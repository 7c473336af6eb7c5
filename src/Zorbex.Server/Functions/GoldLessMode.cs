using Zorbex.Server.RemoteConfig;

namespace Zorbex.Server.Functions;

/// <summary>
/// The game's gold-less mode, in which a lost match earns no gold and scores 0: the second field of
/// the remote value "isgoldmain" ("y|y|4" when the operator has not set it, as the game assumes).
/// </summary>
public static class GoldLessMode
{
    public const string Key = "isgoldmain";

    public const string Default = "y|y|4";

    public static bool IsOn(RemoteConfigFile config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var value = config.Current().GetValueOrDefault(Key, Default);
        var fields = value.Split('|');
        return fields.Length > 1 && fields[1] == "y";
    }
}
