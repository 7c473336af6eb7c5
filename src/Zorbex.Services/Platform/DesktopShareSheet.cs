namespace Zorbex.Services.Platform;

/// <summary>On a desktop, sharing copies the title and text to the clipboard and says so.</summary>
public sealed class DesktopShareSheet : IShareSheet
{
    public const string CopiedMessage = "Copied to the clipboard";

    private readonly ServiceContext _context;
    private readonly IClipboard _clipboard;

    public DesktopShareSheet(ServiceContext context, IClipboard clipboard)
    {
        _context = context;
        _clipboard = clipboard;
    }

    public event Action<string>? Shared;

    public void Share(string title, string text)
    {
        _clipboard.SetText(string.IsNullOrEmpty(title) ? text : title + Environment.NewLine + text);
        _context.Log("[ZORBEX] ShareSheet: " + CopiedMessage);
        _context.Raise(() => Shared?.Invoke(CopiedMessage));
    }
}
