namespace Zorbex.Engine.Platform;

/// <summary>
/// The system clipboard. The window host installs the real one; headless, the text is only kept here.
/// </summary>
public static class Clipboard
{
    private static string s_memory = "";

    /// <summary>Set by the window host: reads and writes the system clipboard.</summary>
    public static Func<string>? Reader { get; set; }

    public static Action<string>? Writer { get; set; }

    public static string Text
    {
        get => Reader?.Invoke() ?? s_memory;
        set
        {
            s_memory = value ?? "";
            Writer?.Invoke(s_memory);
        }
    }
}
