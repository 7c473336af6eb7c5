/*
 * Runs grants, gift codes and feedback answers through the game's own start-up and home against a
 * running server. Operator issues support commands straight into that server's store, while the
 * game side works through its panels and redeemers. Replies take real time, so the tests pump the
 * game with RunUntil until a visible condition holds and only then compare gold, texts and the
 * server's own listing.
 */
using System.Text.RegularExpressions;
using Zorbex.Game.Core;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Server.Operator;
using Zorbex.Server.Store;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// Grants, gift codes and support's answers of the real game on a real back end: an operator's grant
/// redeemed twice applies once; one's own or an unknown code is refused with its code; an answer's goods
/// arrive once before the answer shows.
/// </summary>
[Trait("Category", "Server")]
public sealed partial class GrantOnTheBackendTests() : BackendGameTest("grants")
{
    /// <summary>
    /// Group 1 is the grant's number as the operator command prints it.
    /// </summary>
    [GeneratedRegex(@"Grant (\d+) for")]
    private static partial Regex GrantLine();

    /// <summary>
    /// Runs one operator command on the server's own store and returns what it printed. A nonzero
    /// exit code fails the test with the command and its output.
    /// </summary>
    private async Task<string> Operator(params string[] words)
    {
        var output = new StringWriter();
        var code = await OperatorCommands.ForStore((SqliteStore)Server.Services.GetService(typeof(SqliteStore))!).RunAsync(words, output);
        Assert.True(code == 0, string.Join(' ', words) + ": " + output);
        return output.ToString();
    }

    [Fact]
    public async Task An_operators_grant_redeemed_twice_applies_once()
    {
        using var f = new StartupFixture(dataFolder: GameFolder, backend: Server);
        f.StartHome();
        var player = f.Db.usrTable.userNameKey;
        var before = f.Db.getAvailableGold();
        // Without a match the id would be an empty string, so the test depends on the wording of
        // the command's output.
        var id = GrantLine().Match(await Operator("grant", player, "gold1=500", "gold2=300")).Groups[1].Value;
        var applied = 0;
        GrantRedeemer.onGrantApplied += _ => applied++;
        var answers = new List<bool>();
        // No frame runs between the two calls, so the second starts before the first can have been
        // answered.
        GrantRedeemer.redeem(id, answers.Add);
        GrantRedeemer.redeem(id, answers.Add);
        Assert.True(f.RunUntil(() => answers.Count == 2, 30), "the redeems were not answered");
        GrantRedeemer.redeemPending();
        // A condition that is never true makes RunUntil use up its whole limit, leaving time for a
        // wrong third application to show.
        f.RunUntil(() => false, 1);
        // The second redeem also answers true: the answer means the grant is settled, not that
        // this call added the goods.
        Assert.Equal([true, true], answers);
        Assert.Equal(1, applied);
        Assert.Equal(before + 800, f.Db.getAvailableGold());
        Assert.Contains("applied", await Operator("grants", player));
    }

    [Fact]
    public void Ones_own_code_and_an_unknown_code_are_refused_with_their_codes()
    {
        using var f = new StartupFixture(dataFolder: GameFolder, backend: Server);
        var home = f.StartHome();
        var canvas = home.settingsPanel!.Transform.Parent!;
        var panels = canvas.Find("GiftCodePanel")!.GameObject.GetComponent<CreateGiftCodePanelControl>()!;
        var redeem = canvas.Find("RedeemCodePanel")!.GameObject.GetComponent<RedeemGiftCodePanelControl>()!;
        panels.GameObject.SetActive(true);
        // The text stays shorter until the server has answered, so its eight characters serve as
        // the signal.
        Assert.True(f.RunUntil(() => panels.codeText!.Value.Length == 8, 30), "no code came");
        Assert.Equal("0/10", panels.usedText!.Value);
        var code = panels.codeText!.Value;
        panels.closeButtonClick();

        // The own code is typed in lower case and must still be recognized as the player's own.
        foreach (var (typed, refusal) in new[] { (code.ToLowerInvariant(), "SELF_REDEEM_FORBIDDEN"), ("ZZZZ2222", "NO_SUCH_CODE") })
        {
            // Hides the dialog of the round before, so it does not stay open over the next redeem.
            MessageDialog.instance!.content!.SetActive(false);
            redeem.GameObject.SetActive(true);
            redeem.codeInputField!.Text = typed;
            redeem.redeemButtonClick();
            // The panel closes when the answer is in, whether or not the code was accepted.
            Assert.True(f.RunUntil(() => !redeem.GameObject.ActiveSelf, 30), "no answer to " + typed);
            Assert.Equal(MultiLangManager.getMultiStr(refusal), MessageDialog.instance.msgText!.Value);
        }
    }

    [Fact]
    public async Task An_answers_goods_arrive_once_before_the_answer_shows()
    {
        using var f = new StartupFixture(dataFolder: GameFolder, backend: Server);
        var home = f.StartHome();
        var form = home.feedbackPanel!.GetComponent<FeedbackFormControl>()!;
        var replies = FeedbackRepliesPanelControl.instance!;
        form.GameObject.SetActive(true);
        form.inputField!.Text = "My chest vanished after the match";
        form.sendButtonClick();
        Assert.True(f.RunUntil(() => !form.GameObject.ActiveSelf, 30), "the form never closed");
        var list = await Operator("feedback", "list");
        // The first word of the listing is the feedback's id.
        var feedbackId = list.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
        // Goods stand before the "--" and the text for the player after it.
        await Operator("feedback", "reply", feedbackId, "gold=100", "--", "Sorry about that, here is some gold.");

        var before = f.Db.getAvailableGold();
        // Puts the last fetch far into the past, so that getReplies is not held back as too
        // recent.
        replies.lastRecieveTime = -100000f;
        replies.getReplies();
        Assert.True(f.RunUntil(() => replies.content!.ActiveSelf, 30), "the answer never showed");
        // Read as soon as the answer is visible, so gold added only after showing it would fail
        // here.
        Assert.Equal(before + 100, f.Db.getAvailableGold());
        Assert.Equal(("1/1", "Sorry about that, here is some gold."), (replies.msgCountText!.Value, replies.msgText!.Value));
        replies.okButtonClick();

        // Marked shown: a later fetch brings nothing and gives nothing.
        replies.lastRecieveTime = -100000f;
        replies.getReplies();
        f.RunUntil(() => false, 2);
        Assert.False(replies.content!.ActiveSelf);
        Assert.Equal(before + 100, f.Db.getAvailableGold());
    }
}
