/*
 * Drives the clan form through its public fields and button handlers, with a fake back end that
 * records each call and returns the reply a test has set. The constructor builds the whole scene
 * for each test, and time moves only when a test steps the host's frames. A typical test sets the
 * gold, opens the form, fills the fields so that the name check gets its answer, then saves and
 * confirms in the dialog. It then compares the recorded payloads, the gold and what the form
 * shows. Static game state is shared with other tests, so it is reset both before and after each
 * one.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Clans;
using Zorbex.Game.Core;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Core.Record;
using Zorbex.Protocol.Backend;
using Zorbex.Services;
using Zorbex.Services.Functions;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The clan form as the home builds it, over a back end held in the test: "searchClans" answers from
/// a list of clan names (or is held until the test answers), "createClan" and "saveClan" answer as told.
/// </summary>
public sealed class CreateClanFormTests : IDisposable
{
    private readonly RecordManagerFixture _record;
    private readonly HeldFunctions _functions = new();
    private readonly CreateClanControl _form;
    private readonly MessageDialog _dialog;
    private readonly ClanDataManager _clans;

    /// <summary>
    /// The order matters: the static state is cleared first, then the services the form uses
    /// (language texts, price, clan manager, back end) are put in place, and the form and its
    /// dialog are built last on one canvas.
    /// </summary>
    public CreateClanFormTests()
    {
        GameStatics.Reset();
        _record = new RecordManagerFixture(1f / 30f);
        new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        var meta = GameStatics.NewMeta();
        meta.clanCreatePrice = 500;
        _clans = new GameObject("ClanDataManager").AddComponent<ClanDataManager>();
        _record.Table.userNameKey = "acct-me";
        GLUtils.cloudFunctions = _functions;
        var canvas = UiNode.Canvas("HomeCanvas", 1280f, 720f, 0.5f);
        _form = CreateClanPanelBuilder.build(canvas, null);
        _dialog = ContentUi.AddMessageDialog(canvas);
    }

    public void Dispose()
    {
        _record.Host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Runs n frames of 1/30 s each. The default of 4 is about 0.13 s of game time: enough for an
    /// immediate reply to reach the form, but short of the half second after which the clan is
    /// reloaded.
    /// </summary>
    private void Frames(int n = 4)
    {
        for (var i = 0; i < n; i++) _record.Host.Step();
    }

    /// <summary>
    /// The mode is a static flag, so it is set before the form is activated; the form chooses
    /// between creating and editing as it opens.
    /// </summary>
    private void Open(bool edit = false)
    {
        CreateClanControl.isEditMode = edit;
        _form.GameObject.SetActive(true);
        Frames(1);
    }

    /// <summary>
    /// Sets the three texts and then runs frames, so that the name check has been sent and, unless
    /// searches are held, answered by the time this returns.
    /// </summary>
    private void Fill(string name, string tag = "WOLF", string desc = "We battle every evening.")
    {
        _form.clanNameInputField!.Text = name;
        _form.tagInputField!.Text = tag;
        _form.annonsInputField!.Text = desc;
        Frames();
    }

    /// <summary>
    /// The setter hands over a difference, not a total: with 800 held, setting 500 passes -300. The
    /// getter reads what the player can spend.
    /// </summary>
    private int Gold
    {
        get => _record.Manager.getAvailableGoldSecure();
        set => _record.Manager.setEarnedGold(value - Gold, "test");
    }

    /// <summary>
    /// Payloads of the calls to one function, oldest first, so Last() is the newest. The query is
    /// lazy and reads the list afresh at each use.
    /// </summary>
    private IEnumerable<IReadOnlyDictionary<string, object?>> CallsTo(string name) => _functions.Calls.Where(c => c.Name == name).Select(c => c.Payload);

    // ---- the stepper --------------------------------------------------------------------------

    [Fact]
    public void AHeldButtonRepeatsAfterAboutFourTenthsThenEachIntervalIsFourFifthsOfTheLastDownToOneTwentieth()
    {
        // The stepper is driven directly here, without form or frames. Ticks of 1 ms over 12 s
        // give fine timing, and the floor is reached after roughly 1.8 s, so the last twenty steps
        // lie well inside the steady part.
        var s = new CreateClanControl.LevelStepper { isIncLevelButtonDown = true };
        var steps = new List<double>();
        const float dt = 0.001f;
        for (var t = 1; t <= 12000; t++)
            if (s.update(dt)) steps.Add(t * dt);
        // The waits are 0.4, then 0.4 * 0.8 = 0.32, then 0.32 * 0.8 = 0.256 s. The margins allow
        // for the 1 ms tick and for float sums.
        Assert.InRange(steps[0], 0.398, 0.403);
        Assert.InRange(steps[1] - steps[0], 0.318, 0.322);
        Assert.InRange(steps[2] - steps[1], 0.254, 0.258);
        // Once the threshold is at its floor the level moves twenty times a second.
        Assert.All(steps.Skip(steps.Count - 20).Zip(steps.Skip(steps.Count - 19)), p => Assert.InRange(p.Second - p.First, 0.049, 0.052));
        // Released: the next hold starts slow again.
        s.isIncLevelButtonDown = false;
        // One update with no button held must bring the elapsed delay back to 0 and the threshold
        // back to its starting value.
        s.update(dt);
        Assert.Equal((0f, CreateClanControl.LevelStepper.StartDelay), (s.incDecDelay, s.maxIncDecDelay));
    }

    [Theory]
    [InlineData(0, true, false, 103)]
    [InlineData(50, false, true, 0)]
    [InlineData(50, true, true, 50)]
    // Both held at the top: +1 is clamped away, then -1.
    [InlineData(103, true, true, 102)]
    [InlineData(0, true, true, 0)]
    public void HoldingForAMinuteEndsWithinTheLevels(int start, bool plus, bool minus, int end)
    {
        var s = new CreateClanControl.LevelStepper { minLevel = start, isIncLevelButtonDown = plus, isDecLevelButtonDown = minus };
        // 1800 updates make one minute. Even at the slowest pace of about 0.4 s a step, going from
        // 0 to 103 takes under 45 s, so the end value shows the clamp and not a lack of time. With
        // both buttons held at 0, a step goes up to 1 and back to 0, which is why that end is not
        // off by one as it is at 103.
        for (var i = 0; i < 60 * 30; i++) s.update(1f / 30f);
        Assert.Equal(end, s.minLevel);
    }

    [Fact]
    public void TheFormsButtonsStepByGameTimeAndWriteTheLevel()
    {
        Open();
        // A click changes the level at once, with no frame needed; holding the button works only
        // through frames.
        _form.incLevelButtonClick();
        Assert.Equal("1", _form.minLevelText!.Value);
        _form.incLevelButtonDown();
        Frames(30); // a second of game time: the click, then repeats at 0.4 s and 0.72 s
        _form.incLevelButtonUp();
        // One from the click and two from the repeats. A third repeat would be due at 0.4 + 0.32 +
        // 0.256 = 0.976 s, but waits end on whole frames, which pushes it past the thirtieth.
        Assert.Equal("3", _form.minLevelText.Value);
        // From 3, three clicks reach 0 and the fourth must stay there.
        _form.decLevelButtonClick();
        _form.decLevelButtonClick();
        _form.decLevelButtonClick();
        _form.decLevelButtonClick();
        Assert.Equal((0, "0"), (_form.minLevel, _form.minLevelText.Value));
    }

    // ---- lengths -----------------------------------------------------------------------------

    [Theory]
    [InlineData("Wolves", "WLF", "0123456789", null)]
    [InlineData("  Wolf  ", "WLF", "0123456789", "EMPTYCLANNAMEDESC")]
    [InlineData("Wolfs", "  WL ", "0123456789", "EMPTYCLANTAGDESC")]
    [InlineData("Wolfs", "WLF", " 012345678 ", "EMPTYANNOUNCDESC")]
    [InlineData("", "", "", "EMPTYCLANNAMEDESC")]
    [InlineData("Wolfs", "", "", "EMPTYCLANTAGDESC")]
    public void TheFirstBrokenLengthIsTheOneTold(string name, string tag, string desc, string? key) =>
        Assert.Equal(key, CreateClanControl.validate(name, tag, desc));

    [Fact]
    public void ATooShortDescriptionIsToldAndNothingIsSent()
    {
        Open();
        // Trimmed, this is 5 characters. The cases above put the limit at 10: ten digits pass, and
        // nine digits between spaces fail.
        Fill("Iron Wolves", desc: " short ");
        // The lengths are checked before the price question, so the dialog shows the length
        // message instead of the confirmation.
        _form.SaveClan();
        Assert.Equal(MultiLangManager.getMultiStr("EMPTYANNOUNCDESC"), _dialog.msgText!.Value);
        Assert.Empty(CallsTo(CreateClanControl.CreateFunction));
    }

    // ---- the name check ----------------------------------------------------------------------

    [Theory]
    [InlineData("Iron Wolves", CreateClanControl.NameState.Free)]
    [InlineData("iron HAWKS", CreateClanControl.NameState.Taken)]
    // The name saved is the trimmed one, so that is the one checked.
    [InlineData("Iron Hawks ", CreateClanControl.NameState.Taken)]
    [InlineData("Iron   Hawks", CreateClanControl.NameState.Taken)]
    [InlineData("Iron Hawk", CreateClanControl.NameState.Free)]
    public void TheCheckAsksAboutTheTrimmedNameAndMatchesAsTheBackEndDoes(string typed, CreateClanControl.NameState state)
    {
        // Two similar names are needed because the search answers by "contains": "Iron Hawk"
        // brings back both and still has to count as free. The form must therefore look for an
        // equal name in the list, ignoring case and repeated spaces, and not merely for a
        // non-empty list.
        _functions.Clans.Add("Iron Hawks");
        _functions.Clans.Add("Iron Hawks II");
        Open();
        Fill(typed);
        // Only the ends are trimmed in what is sent; "Iron   Hawks" goes out with its inner
        // spaces, and the folding happens when names are compared.
        Assert.Equal(typed.Trim(), CallsTo(SearchClansFunction).Last()["clanName"]);
        Assert.Equal("103", CallsTo(SearchClansFunction).Last()["maxLevel"]);
        Assert.Equal(state, _form.nameState);
        Assert.Equal(state == CreateClanControl.NameState.Free, _form.okButton!.Interactable);
        Assert.Equal(state == CreateClanControl.NameState.Taken, _form.errorDublicateImage!.ActiveSelf);
    }

    [Fact]
    public void AnUnreadableOrFailedCheckIsNotKnownAndTheCreateWaits()
    {
        Open();
        // The status says success, but the data is a single dictionary where a list of clans is
        // expected. The form must not read that as "no clan found".
        _functions.SearchReply = () => new FunctionResult(ServiceStatus.Succeeded, new Dictionary<string, object?> { ["clanName"] = "x" }, null, null);
        Fill("Iron Wolves");
        Assert.Equal(CreateClanControl.NameState.Unknown, _form.nameState);
        Assert.False(_form.okButton!.Interactable);
        Assert.Equal(MultiLangManager.getMultiStr("clanNameNotChecked"), _form.errorDublicateNameText!.Value);
        // Called directly, past the disabled button: the save itself must also stop while the name
        // is not known to be free, so no confirmation appears.
        _form.SaveClan();
        Assert.False(_dialog.isActive);

        _functions.SearchReply = () => FunctionResult.Fail(ErrorCodes.Unavailable, "down");
        // The name differs from the previous one, so a new check is made and meets the failing
        // reply.
        Fill("Iron Wolves!");
        Assert.Equal(CreateClanControl.NameState.Unknown, _form.nameState);
        Assert.False(_form.okButton.Interactable);
    }

    [Fact]
    public void OnlyTheNewestChecksAnswerCounts()
    {
        _functions.Clans.Add("Iron Hawks");
        // Held from before the first name is typed, so index 0 is the check for "Iron Hawks" and
        // index 1 the one for "Iron Hawks Two".
        _functions.HoldSearches = true;
        Open();
        Fill("Iron Hawks");
        Fill("Iron Hawks Two");
        // The newer name's answer comes first, the older one's (taken) after it: the form stays "free".
        _functions.AnswerSearch(1);
        _functions.AnswerSearch(0);
        Frames();
        Assert.Equal(CreateClanControl.NameState.Free, _form.nameState);
        Assert.True(_form.okButton!.Interactable);
    }

    // ---- creating: the price ------------------------------------------------------------------

    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void TheCreationNeedsThePriceAndIsChargedOnceAfterTheBackEndMadeTheClan(int gold, bool created)
    {
        Gold = gold;
        Open();
        Assert.Equal(("500", true), (_form.createPriceText!.Value, _form.priceObj!.ActiveSelf));
        Fill("  Iron Wolves ");
        _form.SaveClan();
        // Saving only asks. The request goes out after the player confirms, which is why no create
        // call is recorded yet.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, MultiLangManager.getMultiStr("CREATECLANDESC"), 500), _dialog.msgText!.Value);
        Assert.Empty(CallsTo(CreateClanControl.CreateFunction));
        _dialog.OnOkButtonClick();
        Frames();
        // With 499 the shortage is found only after the confirmation; the same dialog then shows
        // the new message, and neither the back end nor the gold is touched.
        if (!created)
        {
            Assert.Equal(MultiLangManager.getMultiStr("NOTENOUGHGOLDCREATECLAN"), _dialog.msgText.Value);
            Assert.Empty(CallsTo(CreateClanControl.CreateFunction));
            Assert.Equal(499, Gold);
            return;
        }
        var sent = Assert.Single(CallsTo(CreateClanControl.CreateFunction));
        // A new clan saved without touching the picker: emblem "00009", flag 247, open, league 10, level 0.
        Assert.Equal(
            new Dictionary<string, object?>
            {
                ["uid"] = "acct-me", ["clanName"] = "Iron Wolves", ["clanTag"] = "WOLF", ["clanDesc"] = "We battle every evening.", ["emblem"] = "00009",
                ["clanType"] = "1", ["flagId"] = "247", ["minLeague"] = "10", ["minLevel"] = "0",
            },
            sent);
        Assert.Equal(0, Gold);
        Assert.False(_form.GameObject.ActiveSelf);
        Assert.False(CreateClanControl.isEditMode);
        // Half a second later the player's clan is loaded again, and the clan screen chooses its tab anew.
        ClanMainPanelControl.isShowed = true;
        // Only the 4 frames after the confirmation have passed, about 0.13 s. The 20 that follow
        // bring it to 0.8 s, beyond the half-second delay. The flag was set to true just above so
        // that its return to false can be seen.
        Assert.Empty(CallsTo(GetUserClanFunction));
        Frames(20);
        Assert.Single(CallsTo(GetUserClanFunction));
        Assert.False(ClanMainPanelControl.isShowed);
        // Checked again after the reload, since loading the new clan must not charge a second
        // time.
        Assert.Equal(0, Gold);
    }

    [Theory]
    [InlineData(ErrorCodes.AlreadyExists, "The clan name \"Iron Wolves\" is taken.", "NICKNAMERROR")]
    [InlineData(ErrorCodes.PermissionDenied, "The signed-in player is in a clan already; leave it before creating one.", null)]
    [InlineData(ErrorCodes.Unavailable, "", "CONNERROR")]
    public void ARefusedCreationCostsNothingKeepsTheFormAndSaysWhy(string code, string message, string? key)
    {
        // More than the price of 500, so a mistaken charge would show as 300.
        Gold = 800;
        _functions.CreateReply = () => FunctionResult.Fail(code, message);
        Open();
        Fill("Iron Wolves");
        _form.SaveClan();
        _dialog.OnOkButtonClick();
        Frames();
        Assert.Single(CallsTo(CreateClanControl.CreateFunction));
        Assert.Equal(800, Gold);
        Assert.True(_form.GameObject.ActiveSelf);
        Assert.Equal("Iron Wolves", _form.clanNameInputField!.Text);
        // Codes with a text of their own show the translated message; where the case has no key,
        // the back end's message is shown word for word.
        Assert.Equal(key is null ? message : MultiLangManager.getMultiStr(key), _dialog.msgText!.Value);
        // Waits past the half second in which a successful creation would have reloaded the clan.
        Frames(20);
        Assert.Empty(CallsTo(GetUserClanFunction));
    }

    [Fact]
    public void ACreationAnsweredWithoutAClanIdChargesNothing()
    {
        Gold = 800;
        // Success in status but with a plain string as data. The charge depends on a clan id in
        // the reply, not on the status alone.
        _functions.CreateReply = () => new FunctionResult(ServiceStatus.Succeeded, "SUCCESS", null, null);
        Open();
        Fill("Iron Wolves");
        _form.SaveClan();
        _dialog.OnOkButtonClick();
        Frames();
        Assert.Equal(800, Gold);
        Assert.True(_form.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheConfirmationCannotSendTwice()
    {
        // Enough for four clans, so a lack of gold cannot be what stops the second request.
        Gold = 2000;
        _functions.HoldCreates = true;
        Open();
        Fill("Iron Wolves");
        _form.SaveClan();
        _dialog.OnOkButtonClick();
        // The first reply is still held here. Sending again is tried both directly, without the
        // dialog, and through the usual save; neither may add a call.
        _form.applySaveClan();
        _form.SaveClan();
        Frames();
        Assert.Single(CallsTo(CreateClanControl.CreateFunction));
        Assert.False(_form.okButton!.Interactable);
    }

    // ---- editing -----------------------------------------------------------------------------

    [Fact]
    public void EditingFillsTheFormFromTheClanAndSavesWithoutPriceOrName()
    {
        // Set before opening, because the form copies the clan's values into its fields as it
        // opens.
        _clans.myClan = new Clan
        {
            clanId = "c1d2e3f4g5h6", clanName = "Iron Wolves", clanTag = "WOLF", clanDesc = "We battle every evening.", emblem = "74513",
            clanType = ClanJoinType.INVITEONLY, flagId = 36, minLeague = 30, minLevel = 12,
        };
        Gold = 0;
        Open(edit: true);
        Assert.Equal(("Iron Wolves", false), (_form.clanNameInputField!.Text, _form.clanNameInputField.Interactable));
        // The dropdowns hold positions, not stored values: league 30 is position 2, just as a new
        // clan's league 10 is position 0.
        Assert.Equal((2, 1, "12", 36), (_form.leagueDropDown!.Value, _form.typeDropDown!.Value, _form.minLevelText!.Value, _form.flagIndex));
        Assert.Equal("74513", _form.epc!.code);
        Assert.Same(ClanEmblems.innerSprites()[7], _form.innerEmblem!.Sprite);
        Assert.Equal((false, MultiLangManager.getMultiStr("clanFormUpdate")), (_form.priceObj!.ActiveSelf, _form.okButtonText!.Value));

        // The join type is sent as position plus one, so position 2 becomes "3" in the payload
        // below.
        _form.typeDropDown.Value = 2;
        _form.SaveClan();
        Frames();
        // An edit costs nothing, so it is sent without a confirmation.
        Assert.False(_dialog.isActive);
        var sent = Assert.Single(CallsTo(CreateClanControl.SaveFunction));
        // The clan is identified by its id, and the name is left out because it cannot be edited.
        Assert.Equal(("c1d2e3f4g5h6", false, "3", "30", "12"), (sent["cid"], sent.ContainsKey("clanName"), sent["clanType"], sent["minLeague"], sent["minLevel"]));
        Assert.Empty(CallsTo(CreateClanControl.CreateFunction));
        Assert.False(_form.GameObject.ActiveSelf);

        // Opened again to create: a new clan's values, whatever the last edit held.
        Open();
        Assert.Equal(("", true, 0, 0, "0"), (_form.clanNameInputField.Text, _form.clanNameInputField.Interactable, _form.leagueDropDown.Value, _form.typeDropDown.Value, _form.minLevelText.Value));
        Assert.Equal(ClanEmblems.NewClanCode, _form.epc.code);
    }

    [Fact]
    public void EditingWithNoClanLoadedOpensToCreateAndSendsNoEmptyClanId()
    {
        // Enough for the price, because the form is expected to fall back to creating and must be
        // able to finish that.
        Gold = 500;
        Open(edit: true);
        Assert.Equal((false, true), (_form.editing, _form.priceObj!.ActiveSelf));
        Fill("Iron Wolves");
        _form.SaveClan();
        _dialog.OnOkButtonClick();
        Frames();
        Assert.Empty(CallsTo(CreateClanControl.SaveFunction));
        Assert.Single(CallsTo(CreateClanControl.CreateFunction));
    }

    // ---- the emblem picker and the flag ---------------------------------------------------------

    [Fact]
    public void ThePickersChoiceIsWhatTheFormShowsAndSaves()
    {
        Gold = 500;
        Open();
        _form.showEmblemPicker();
        var picker = _form.epc!;
        Assert.True(picker.GameObject.ActiveSelf);
        // The toggles follow the current choice: background colour 9, everything else 0.
        Assert.True(picker.innerBgColorToggle![9].toggle!.IsOn);
        Assert.Equal(1, picker.innerBgColorToggle.Count(t => t.toggle!.IsOn));
        picker.innerEmblemToggle![4].toggle!.IsOn = true;
        picker.innerColorToggle![2].toggle!.IsOn = true;
        picker.outerEmblemToggle![6].toggle!.IsOn = true;
        picker.outerColorToggle![1].toggle!.IsOn = true;
        picker.innerBgColorToggle[3].toggle!.IsOn = true;
        // The digits are, in order: inner emblem 4, inner colour 2, outer emblem 6, outer colour
        // 1, background colour 3. The toggles were switched in that same order.
        Assert.Equal("42613", picker.code);
        Assert.Same(ClanEmblems.outerSprites()[6], picker.outerEmblem!.Sprite);
        // Turning on emblem 4 must have turned off emblem 0; each row has a single choice.
        Assert.False(picker.innerEmblemToggle[0].toggle!.IsOn);
        picker.OnSelectButtonClick();
        Assert.False(picker.GameObject.ActiveSelf);
        Assert.Same(ClanEmblems.innerSprites()[4], _form.innerEmblem!.Sprite);
        Assert.Equal(ClanEmblems.colors[3], _form.innerBgEmblem!.Color);

        _form.onFlagButtonClick();
        Assert.True(_form.flagList!.ActiveSelf);
        var flag = _form.flagList.GetComponentsInChildren<FlagButtonControl>(true);
        // A button's place in the list is not always its flag index: the first one carries 230.
        // The form must take the index from the button pressed.
        Assert.Equal(230, flag[0].flagIndex);
        flag[5].onFlagButtonClick();
        Assert.False(_form.flagList.ActiveSelf);

        Fill("Iron Wolves");
        _form.SaveClan();
        _dialog.OnOkButtonClick();
        Frames();
        var sent = Assert.Single(CallsTo(CreateClanControl.CreateFunction));
        Assert.Equal(("42613", "5"), (sent["emblem"], sent["flagId"]));
    }

    /// <summary>Answers "searchClans" from <see cref="Clans"/> by the back end's "contains" rule, at once or when told.</summary>
    private sealed class HeldFunctions : ICloudFunctions
    {
        public readonly List<string> Clans = [];
        public readonly List<(string Name, IReadOnlyDictionary<string, object?> Payload)> Calls = [];
        public Func<FunctionResult>? SearchReply;
        public Func<FunctionResult> CreateReply = () => new FunctionResult(ServiceStatus.Succeeded, new Dictionary<string, object?> { ["clanId"] = "n3wc1an00001" }, null, null);
        public bool HoldSearches, HoldCreates;
        /// <summary>
        /// Held searches and held creates share this list in the order of the calls, so an index
        /// counts both kinds.
        /// </summary>
        private readonly List<(TaskCompletionSource<FunctionResult> Reply, FunctionResult Result)> _held = [];

        public Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default)
        {
            var p = payload ?? new Dictionary<string, object?>();
            // Recorded before any reply is worked out, so failed and held calls are counted too.
            Calls.Add((name, p));
            // The result is fixed at the time of the call, even if it is held; changing the clans
            // or the reply afterwards does not alter it.
            FunctionResult result = name switch
            {
                SearchClansFunction => SearchReply?.Invoke() ?? search(p),
                CreateClanControl.CreateFunction => CreateReply(),
                CreateClanControl.SaveFunction => new FunctionResult(ServiceStatus.Succeeded, new Dictionary<string, object?> { ["clanId"] = p["cid"] }, null, null),
                GetUserClanFunction => new FunctionResult(ServiceStatus.Succeeded, new Dictionary<string, object?>(), null, null),
                _ => FunctionResult.Fail("unknown-function", name),
            };
            if ((HoldSearches && name == SearchClansFunction) || (HoldCreates && name == CreateClanControl.CreateFunction))
            {
                var held = new TaskCompletionSource<FunctionResult>();
                _held.Add((held, result));
                return held.Task;
            }
            return Task.FromResult(result);
        }

        /// <summary>
        /// Each held call can be answered once; a second SetResult on the same index throws.
        /// </summary>
        public void AnswerSearch(int index) => _held[index].Reply.SetResult(_held[index].Result);

        private FunctionResult search(IReadOnlyDictionary<string, object?> p)
        {
            // Both sides are folded with the form's own function, so the fake and the form agree
            // on which names are equal. An empty folded name is contained in every name and so
            // returns all the clans.
            var asked = CreateClanControl.fold(p["clanName"] as string ?? "");
            var list = Clans.Where(c => CreateClanControl.fold(c).Contains(asked, StringComparison.Ordinal)).Select(c => (object?)new Dictionary<string, object?>
            {
                // The id is "c" and the name's length padded to 11 digits, so "Iron Hawks" gives
                // "c00000000010". Names of equal length get the same id, so tests should tell
                // clans apart by name.
                ["clanId"] = "c" + c.Length.ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(11, '0'), ["clanName"] = c, ["clanTag"] = "TAG", ["clanDesc"] = "A clan of the test.",
                ["emblem"] = "00009", ["clanType"] = 1L, ["flagId"] = 3L, ["minLeague"] = 0L, ["minLevel"] = 0L, ["totalMembers"] = 1L, ["totalScore"] = 0L, ["clanLevel"] = 0L,
            }).ToList();
            return new FunctionResult(ServiceStatus.Succeeded, list, null, null);
        }
    }
}
