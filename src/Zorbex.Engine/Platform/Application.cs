using System.Globalization;
using System.Reflection;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Platform;

/// <summary>
/// Facts about the running application and the few things it can ask of its platform. On the desktop
/// the answers are deliberate, named below, since some platform questions have no desktop meaning.
/// </summary>
public static class Application
{
    private static string? s_dataPath;

    /// <summary>Raised on the game thread when <see cref="Quit"/> is called, before the host stops.</summary>
    public static event Action? Quitting;

    /// <summary>The game's version, from the entry assembly ("1.0.0" when it carries none).</summary>
    public static string Version { get; set; } = ReadVersion();

    /// <summary>Where the game keeps its files. Set by the host from its options; a default per user otherwise.</summary>
    public static string PersistentDataPath
    {
        get => s_dataPath ??= DefaultDataFolder();
        set => s_dataPath = value;
    }

    /// <summary>Frames per second the window host aims at; -1 lets it choose (60 on the desktop).</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// A desktop is taken to be on a local network: the game's own services run on this machine by
    /// default, so a missing outside network is no reason to stop. Tests set other values.
    /// </summary>
    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public static bool IsMobilePlatform => false;

    public static string Platform => "Desktop";

    /// <summary>The system language as its English name ("English", "Turkish", …), as localization expects.</summary>
    public static string SystemLanguage { get; set; } = LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>True while the application is in the foreground.</summary>
    public static bool IsFocused => !Runtime.Current.Paused;

    public static void Quit()
    {
        Runtime.Current.QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>The user's data folder: $XDG_DATA_HOME/zorbex, else ~/.local/share/zorbex.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "zorbex");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "zorbex");
    }

    internal static string LanguageOf(CultureInfo culture)
    {
        var neutral = culture.IsNeutralCulture ? culture : culture.Parent;
        var name = neutral.EnglishName;
        return string.IsNullOrEmpty(name) || neutral.Equals(CultureInfo.InvariantCulture) ? "English" : name.Split(' ')[0];
    }

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var info = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info)) return info.Split('+')[0];
        return assembly?.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
