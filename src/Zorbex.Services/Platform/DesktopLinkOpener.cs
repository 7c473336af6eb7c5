using System.ComponentModel;
using System.Diagnostics;

namespace Zorbex.Services.Platform;

/// <summary>
/// Opens a web or mail link with the desktop's own handler (xdg-open). Only http, https and mailto links go out,
/// each as one argument to the opener, never through a shell, so a link from data cannot start anything else.
/// </summary>
public static class DesktopLinkOpener
{
    public static string Program { get; set; } = "xdg-open";

    /// <summary>Whether a link is one the desktop may open.</summary>
    public static bool IsOpenable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" or "mailto";

    /// <summary>Opens the link; false when it is refused or the desktop has no opener.</summary>
    public static bool Open(string url)
    {
        if (!IsOpenable(url)) return false;
        var info = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }
}
