/*
 * Connects the nickname window to a record manager, a message dialog and a fake back end whose
 * query and save handlers share the Names dictionary. The constructor installs static services and
 * Dispose resets the statics, so the fixture built last is the one in force. A test first sets the
 * table, Names or SavesFail, then calls StartUp, then types or presses and steps frames before it
 * reads the window, the labels or the recorded calls.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Profile;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Core.Record;
using Zorbex.Protocol.Backend;
using Zorbex.Services;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The nickname window as the home builds it, over a small back end that keeps the wire's rules: the
/// caller is always <see cref="Caller"/>; "queryNickname" answers the caller's own name or only whether
/// another account holds a name; "saveNickname" refuses taken and improper names except a first pilot
/// name, and answers the caller's key.
/// </summary>
internal sealed class NicknameFixture : IDisposable
{
    public const string Caller = "acct-me";

    public readonly RecordManagerFixture Record;
    public readonly FakeCloudFunctions Functions;
    public readonly NickNameControl Nick;
    public readonly MessageDialog Dialog;
    public readonly Text Header;
    public readonly Text Settings;

    /// <summary>The back end's names by account.</summary>
    public readonly Dictionary<string, string> Names = new();

    /// <summary>When set, saves fail as an unreachable back end's.</summary>
    public bool SavesFail;

    public NicknameFixture()
    {
        // The reset comes before anything is built, so it cannot wipe what the lines below set up.
        GameStatics.Reset();
        Record = new RecordManagerFixture(1f / 30f);
        new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        // Query and save run the handlers below. Score submission gets a fixed reply, because a
        // rename can also refresh the player's leaderboard row through it.
        Functions = new FakeCloudFunctions(GameStatics.Services(Record.Host))
            .On(NickNameControl.QueryFunction, query)
            .On(NickNameControl.SaveFunction, save)
            .Reply(Zorbex.Game.Match.SessionManager.SubmitScoreFunction, new Dictionary<string, object?> { ["stored"] = false });
        GLUtils.cloudFunctions = Functions;
        var canvas = UiNode.Canvas("HomeCanvas", 1280f, 720f, 0.5f);
        Nick = NicknamePanelBuilder.build(canvas, null);
        Dialog = ContentUi.AddMessageDialog(canvas);
        Header = new GameObject("header").AddComponent<Text>();
        Settings = new GameObject("settings").AddComponent<Text>();
        // Both labels lie outside the window, which lets a test see that a new name reaches the
        // header and the settings.
        Nick.usernameText = Header;
        Nick.settingsUsernameText = Settings;
    }

    public UsrTable T => Record.Table;

    public UsrDbManager Db => Record.Manager;

    /// <summary>
    /// The filter runs when the result is enumerated, so a sequence kept across
    /// Functions.Calls.Clear() shows only the calls made after it.
    /// </summary>
    public IEnumerable<IReadOnlyDictionary<string, object?>> CallsTo(string name) => Functions.Calls.Where(c => c.Name == name).Select(c => c.Payload);

    public void Frames(int n = 4)
    {
        for (var i = 0; i < n; i++) Record.Host.Step();
    }

    /// <summary>The home's start-up activating the nickname object, and its calls answered.</summary>
    public void StartUp()
    {
        Nick.GameObject.SetActive(true);
        Nick.init();
        Frames();
    }

    /// <summary>
    /// Replaces the whole text in one go, then steps frames so that the check of the name can be
    /// answered before the method returns.
    /// </summary>
    public void Type(string text)
    {
        Nick.nicknameInputField!.Text = text;
        Frames();
    }

    public bool Shown => Nick.contentPanel!.ActiveSelf;

    /// <summary>
    /// Needs both the free and the priced button to be usable, although the window shows one at a
    /// time, so a true result does not depend on the price.
    /// </summary>
    public bool ConfirmUsable => Nick.okButton!.Interactable && Nick.okPricedButton!.Interactable;

    public string Error => Nick.errorText!.Value;

    /// <summary>
    /// Names are compared without outer spaces or case: "falcon " and "Falcon" both become
    /// "falcon".
    /// </summary>
    private static string fold(string name) => name.Trim().ToLowerInvariant();

    /// <summary>
    /// Skips the caller's own entry, so an account can save its own name again or change only its
    /// case.
    /// </summary>
    private bool takenByOther(string name) => Names.Any(kv => kv.Key != Caller && fold(kv.Value) == fold(name));

    private FunctionResult query(IReadOnlyDictionary<string, object?> p)
    {
        var key = p["key"] as string ?? "";
        var nickname = p["nickname"] as string ?? "";
        // An empty key is accepted, since a fresh install does not know its account yet; a key of
        // another account is refused.
        if (key.Length > 0 && key != Caller) return FunctionResult.Fail(ErrorCodes.PermissionDenied, "Only your own name.");
        if (nickname.Length == 0) return ok(new() { ["nickname"] = Names.GetValueOrDefault(Caller, "") });
        return ok(new() { ["taken"] = takenByOther(nickname) });
    }

    private FunctionResult save(IReadOnlyDictionary<string, object?> p)
    {
        if (SavesFail) return FunctionResult.Fail(ErrorCodes.Unavailable, "down");
        var key = p["key"] as string ?? "";
        var name = (p["nickname"] as string ?? "").Trim();
        if (key.Length > 0 && key != Caller) return FunctionResult.Fail(ErrorCodes.PermissionDenied, "Only your own name.");
        var generated = name.StartsWith("Pilot ", StringComparison.Ordinal);
        // True while the caller has no name or still has a generated one. With it "Pilot
        // abcdefgh12" is accepted although isProperNickname rejects it; once the caller holds
        // "Nova", the same name gets InvalidArgument.
        var registration = !Names.TryGetValue(Caller, out var held) || held.StartsWith("Pilot ", StringComparison.Ordinal);
        if (name.Length == 0 || (!NickNameControl.isProperNickname(name) && !(generated && registration)))
            return FunctionResult.Fail(ErrorCodes.InvalidArgument, "This name is not allowed.");
        if (takenByOther(name)) return FunctionResult.Fail(ErrorCodes.AlreadyExists, "This name is taken.");
        // Reached only after every check has passed, so a refused save leaves Names unchanged.
        Names[Caller] = name;
        return ok(new() { ["key"] = Caller });
    }

    private static FunctionResult ok(Dictionary<string, object?> map) => new(ServiceStatus.Succeeded, map, null, null);

    public void Dispose()
    {
        Record.Host.Dispose();
        GameStatics.Reset();
    }
}
