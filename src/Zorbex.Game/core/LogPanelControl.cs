using System.Text;
using Zorbex.Engine;

namespace Zorbex.Game.Core;

/// <summary>
/// The developer log view: keeps every announced line with its level mark and lives across scenes.
/// The text is capped so a long session cannot grow it without bound; the oldest lines go first.
/// </summary>
public sealed class LogPanelControl : Behaviour
{
    /// <summary>The most characters the panel keeps.</summary>
    public const int MaxChars = 64 * 1024;

    private readonly StringBuilder _log = new();
    private bool _subscribed;

    /// <summary>The accumulated log text.</summary>
    public string logStr => _log.ToString();

    /// <summary>Where the copy button puts the text; the host's clipboard in the game.</summary>
    public Action<string>? copyToClipboard;

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        CsDebug.onLogged += onLogged;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) CsDebug.onLogged -= onLogged;
        _subscribed = false;
    }

    public void onLogged(string msg, CsDebug.LogEventType type)
    {
        _log.Append(type == CsDebug.LogEventType.LOG ? "[INF] " : "[ERR] ").Append(msg).Append('\n');
        if (_log.Length > MaxChars)
        {
            // Cut at a line start so the kept text begins with a whole line.
            var cut = _log.Length - MaxChars;
            var text = _log.ToString();
            var next = text.IndexOf('\n', cut);
            _log.Remove(0, next < 0 ? _log.Length : next + 1);
        }
    }

    public void copyButtonClick() => copyToClipboard?.Invoke(logStr);
}
