/*
 * Provides four scenes of the gift code windows, all reached through the home's settings. As a
 * first step prepare moves the player past the tutorial, saves, and wraps the cloud functions in
 * Scripted; open then shows the settings and, depending on the stage, one further panel. Scripted
 * holds no state, so the same call gets the same answer each time.
 */
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Services;
using Zorbex.Services.Backend;
using Zorbex.Services.Functions;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The gift code windows on the real home: the settings with their buttons ("GiftCodeSettings"), the own
/// code with its gifts and uses ("GiftCodeOwn"), a code typed to redeem ("GiftCodeRedeem") and the answer
/// to redeeming one's own code ("GiftCodeRefused"). The code answers are scripted; the rest is the run's back end.
/// </summary>
public sealed class GiftCodeDemo : HomeStageDemo<GiftCodeDemo.Stage>
{
    public enum Stage
    {
        Settings,
        Own,
        Redeem,
        Refused,
    }

    /// <summary>
    /// Scene names come from the enum values, so Own becomes "GiftCodeOwn" and renaming a member
    /// renames its scene.
    /// </summary>
    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => ("GiftCode" + s, (Action)(() => start<GiftCodeDemo>(s))));

    protected override void prepare(UsrDbManager db, MainMenuManager home, NistDate clock)
    {
        DemoHomes.pastTutorial(db.usrTable);
        db.Save();
        GLUtils.cloudFunctions = new Scripted(BackendServices.Current?.Functions);
        framesToOpen = 30;
    }

    protected override void open(MainMenuManager home)
    {
        home.showSettings();
        if (stage == Stage.Settings) return;
        // The code panels are looked up by name beside the settings panel, under the same parent.
        // If one is missing or renamed, the stage stops at the settings.
        var panels = home.settingsPanel?.Transform.Parent;
        if (stage == Stage.Own)
        {
            panels?.Find("GiftCodePanel")?.GameObject.SetActive(true);
            return;
        }
        if (panels?.Find("RedeemCodePanel")?.GameObject.GetComponent<RedeemGiftCodePanelControl>() is not { } redeem) return;
        redeem.GameObject.SetActive(true);
        // The refused stage types the very code Scripted reports as the player's own, which is
        // what makes the refusal fit. The redeem stage types a different one and leaves the button
        // unpressed.
        redeem.codeInputField!.Text = stage == Stage.Refused ? "K7QX2MPA" : "R4NB8TWE";
        if (stage == Stage.Refused) redeem.redeemButtonClick();
    }

    private sealed class Scripted(ICloudFunctions? inner) : ICloudFunctions
    {
        public Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default)
        {
            // The redeem answer is a plain string and ignores the code sent, so pressing the
            // button in the redeem stage is refused as well. Null marks a name that is not
            // scripted and goes to the wrapped functions.
            object? data = name switch
            {
                CreateGiftCodePanelControl.GiftsFunction => new Dictionary<string, object?> { ["maxAllowed"] = 10L, ["ownerGift"] = "gold|1000", ["invitedGift"] = "premium|3" },
                CreateGiftCodePanelControl.CodeFunction => new Dictionary<string, object?> { ["code"] = "K7QX2MPA", ["maxAllowed"] = 10L, ["usedCount"] = 3L },
                RedeemGiftCodePanelControl.RedeemFunction => "SELF_REDEEM_FORBIDDEN",
                _ => null,
            };
            if (data is not null) return Task.FromResult(new FunctionResult(ServiceStatus.Succeeded, data, null, null));
            // If there is nothing to wrap, the call ends in an "unavailable" failure that the
            // caller can handle like any other result.
            return inner?.CallAsync(name, payload, cancellationToken) ?? Task.FromResult(FunctionResult.Fail("unavailable", "No back end in this run."));
        }
    }
}
