using System.Text;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Core;

/// <summary>
/// The developer log view: keeps every announced line with its level mark and lives across scenes.
/// The text is capped so a long session cannot grow it without bound; the oldest lines go first.
/// </summary>
public sealed class LogPanelControl : Behaviour
{
    /// <summary>The most characters the panel keeps.</summary>
    public const int MaxChars = 64 * 1024;

    /// <summary>The key that shows and hides the panel.</summary>
    public const KeyCode ToggleKey = KeyCode.F12;

    private readonly StringBuilder _log = new();
    private bool _subscribed;

    /// <summary>The text control that shows the log.</summary>
    public Text? logText;

    /// <summary>The panel's root: hidden until a developer opens it.</summary>
    public GameObject? content;

    /// <summary>The accumulated log text.</summary>
    public string logStr => _log.ToString();

    public bool isShown => content is { ActiveSelf: true };

    /// <summary>Where the copy button puts the text; the system clipboard when unset.</summary>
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

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) show(!isShown);
    }

    /// <summary>Shows or hides the panel; the text is brought up to date when it shows.</summary>
    public void show(bool on)
    {
        content?.SetActive(on);
        if (on) refreshText();
    }

    // The text is laid out again on every change, so it follows the log only while anyone can see it.
    private void refreshText()
    {
        if (logText && isShown) logText!.Value = logStr;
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
        refreshText();
    }

    public void copyButtonClick() => (copyToClipboard ?? GLUtils.copyStringToClipboard)(logStr);
}
