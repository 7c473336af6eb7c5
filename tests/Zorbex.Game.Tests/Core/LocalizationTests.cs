/*
 * Tests the language tables, the Arabic shaping and the texts that localize themselves, using
 * small table files that each test writes for itself. The constructor points Resources.Root at an
 * assets folder inside the headless host's data folder, so a test calls Write first and
 * LoadLanguage afterwards, and only its own files are there to be found. Results are read through
 * the manager instance, through the static lookups, or through code that depends on the table,
 * such as GLUtils and MultiLangText. Resources.Root, the current language and the change event are
 * static, so Dispose restores the root and resets the game's statics after each case.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Engine.Diagnostics;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core;

namespace Zorbex.Game.Tests.Core;

public class LocalizationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the real root before the
    /// constructor replaces it.
    /// </summary>
    private readonly string _shippedRoot = Resources.Root;
    private readonly string _root;

    public LocalizationTests()
    {
        GameStatics.Reset();
        _root = Path.Combine(_host.DataFolder, "assets");
        Directory.CreateDirectory(Path.Combine(_root, "MultiLang"));
        Directory.CreateDirectory(Path.Combine(_root, "QuickTipMultiLang"));
        Resources.Root = _root;
    }

    public void Dispose()
    {
        Resources.Root = _shippedRoot;
        GameStatics.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// Takes the path without its extension and relative to the temporary root, as in
    /// "MultiLang/English". The folder must be one of the two that the constructor creates, because
    /// WriteAllText makes none.
    /// </summary>
    private void Write(string path, string text) => File.WriteAllText(Path.Combine(_root, path + ".txt"), text);

    private static MultiLangManager NewManager() => new GameObject("lang").AddComponent<MultiLangManager>();

    /// <summary>
    /// Only the first equals sign separates: "k=one=two" gives key "k" and value "one=two", and "a
    /// = b" keeps the space on both sides. In the third row the file holds a backslash followed by
    /// the letter n, and the lookup returns a real line break there.
    /// </summary>
    [Theory]
    [InlineData("a = b", "a ", " b")]
    [InlineData("k=one=two", "k", "one=two")]
    [InlineData("two=first\\nsecond", "two", "first\nsecond")]
    [InlineData("empty=", "empty", "")]
    public void LinesSplitAtTheFirstEqualsSignWithNothingTrimmed(string line, string key, string value)
    {
        // The first line ends in CRLF and the second in LF, so the check of "x" further down also
        // proves that no carriage return stays on a value.
        Write("MultiLang/English", "x=y\r\n" + line + "\n");
        var lang = NewManager();
        lang.LoadLanguage("English");
        Assert.Equal(value.Replace("\n", Environment.NewLine), lang.getStr(key));
        Assert.Equal("y", MultiLangManager.getMultiStr("x"));
    }

    [Fact]
    public void CommentsAndLinesWithoutEqualsAddNothingAndAMissingKeyIsEmpty()
    {
        Write("MultiLang/English", "#hidden=yes\nno equals here\nshown=yes\n");
        var lang = NewManager();
        lang.LoadLanguage("English");
        // Comparing the whole key list shows that nothing extra was added, which the empty lookups
        // below cannot show, since a missing key reads as empty too.
        Assert.Equal(new[] { "shown" }, lang.langDict.Keys.ToArray());
        Assert.Equal("", lang.getStr("#hidden"));
        Assert.Equal("", MultiLangManager.getMultiStr("missing"));
    }

    [Fact]
    public void AMissingLanguageFallsBackToEnglishAndAnnouncesTheLoad()
    {
        Write("MultiLang/English", "LOADING=LOADING\n");
        var lang = NewManager();
        var changes = 0;
        MultiLangManager.OnLanguageChanged += () => changes++;
        // No Klingon file exists, so the English one is read. LoadedLang still keeps the requested
        // name, and the change is announced once, not once for each file tried.
        lang.LoadLanguage("Klingon");
        Assert.Equal("Klingon", lang.LoadedLang);
        Assert.Equal("LOADING", lang.getStr("LOADING"));
        Assert.Equal(1, changes);
    }

    [Fact]
    public void TheTipsTableFollowsTheMainLanguageAndLogsWhenItFallsBack()
    {
        // Turkish exists only in the main table and the tips only in English, so the tips manager
        // must take over the name Turkish and then fall back for its texts.
        Write("MultiLang/Turkish", "a=b\n");
        Write("QuickTipMultiLang/English", "QuickTip(0)=Keep moving\n");
        var errors = new List<string>();
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        EngineLog.Logged += OnLog;
        try
        {
            NewManager().LoadLanguage("Turkish");
            var tips = new GameObject("tips").AddComponent<QuickTipMultiLangManager>();
            Assert.Equal("Turkish", tips.LoadedLang);
            Assert.Equal("Keep moving", QuickTipMultiLangManager.getMultiStr("QuickTip(0)"));
            Assert.Contains("ErrorLoadadlang : English", errors);
        }
        finally
        {
            // The log event is static: a handler left on it would go on collecting errors from
            // later tests, so it is removed even when an assertion fails.
            EngineLog.Logged -= OnLog;
        }
    }

    [Fact]
    public void DurationTextsFollowALanguageChangeOfEitherTable()
    {
        Write("MultiLang/English", "d=d\nh=h\nm=m\ns=s\n");
        Write("MultiLang/Turkish", "d=g\nh=sa\nm=dk\ns=sn\n");
        Write("QuickTipMultiLang/English", "QuickTip(0)=tip\n");
        // One day, 2 hours, 3 minutes and 4 seconds; the long form stops at the minutes, so the
        // seconds appear in none of the expected texts.
        var span = new TimeSpan(1, 2, 3, 4);
        var lang = NewManager();
        lang.LoadLanguage("English");
        Assert.Equal("1d 2h 3m", GLUtils.getLongTimeStr(span));
        lang.LoadLanguage("Turkish");
        Assert.Equal("1g 2sa 3dk", GLUtils.getLongTimeStr(span));

        // The tips table reloads its language too, and the units are looked up again afterwards.
        var tips = new GameObject("tips").AddComponent<QuickTipMultiLangManager>();
        // Changing the dictionary directly announces nothing. The new units can therefore show
        // only because loading the tips table makes GLUtils look them up again.
        lang.langDict["d"] = "G";
        lang.langDict["h"] = "SA";
        lang.langDict["m"] = "DK";
        tips.LoadLanguage("English");
        Assert.Equal("1G 2SA 3DK", GLUtils.getLongTimeStr(span));
    }

    [Fact]
    public void ArabicIsShapedInReadingOrderWithItsPlaceholdersIntact()
    {
        // "lam alef" joins into one ligature; beh between two letters takes its medial form.
        Write("MultiLang/Arabic", "la=\u0644\u0627\nbbb=\u0628\u0628\u0628\nago=\u0642\u0628\u0644 {0} \u0623\u064A\u0627\u0645\n");
        // Arabic is stored in its basic letters and shaped by the load. For example, three U+0628
        // become an initial, a medial and a final form (FE91, FE92, FE90), while {0} must come
        // through unchanged for later formatting.
        var lang = NewManager();
        lang.LoadLanguage("Arabic");
        Assert.True(MultiLangManager.isArabic);
        Assert.Equal("\uFEFB", lang.getStr("la"));
        Assert.Equal("\uFE91\uFE92\uFE90", lang.getStr("bbb"));
        // Letters take their joined forms and keep reading order: the text layout orders them for display.
        Assert.Equal("\uFED7\uFE92\uFEDE {0} \uFE83\uFEF3\uFE8E\uFEE1", lang.getStr("ago"));
    }

    [Fact]
    public void SelfLocalizingTextsFollowTheLanguageAndMirrorOnlyInArabic()
    {
        Write("MultiLang/English", "TITLE=Hangar\n");
        Write("MultiLang/Arabic", "TITLE=\u0645\n");
        var lang = NewManager();

        // Made before any language is loaded: empty until the first change, then filled from its key.
        var go = new GameObject("title");
        // The object stays inactive while its text and alignment are set, because activation is
        // the moment when the component takes its text as the key and blanks what is shown.
        go.SetActive(false);
        var text = go.AddComponent<MultiLangText>();
        text.text = "TITLE";
        text.alignment = TextAnchor.MiddleLeft;
        go.SetActive(true);
        Assert.Equal("", text.text);
        Assert.Equal("TITLE", text.originalText);

        lang.LoadLanguage("English");
        Assert.Equal(("Hangar", TextAnchor.MiddleLeft), (text.text, text.alignment));
        lang.LoadLanguage("Arabic");
        Assert.Equal(("\uFEE1", TextAnchor.MiddleRight), (text.text, text.alignment));
        // Going back to English must restore MiddleLeft, so the mirroring has to start from the
        // alignment first set and not from the one now shown.
        lang.LoadLanguage("English");
        Assert.Equal(("Hangar", TextAnchor.MiddleLeft), (text.text, text.alignment));
    }

    /// <summary>
    /// The three left anchors move to the right at the same height; centred and right-hand ones
    /// stay as they are. With Arabic off, every row must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.LowerLeft, TextAnchor.LowerRight)]
    [InlineData(TextAnchor.MiddleLeft, TextAnchor.MiddleRight)]
    [InlineData(TextAnchor.UpperLeft, TextAnchor.UpperRight)]
    [InlineData(TextAnchor.MiddleCenter, TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.UpperRight, TextAnchor.UpperRight)]
    public void ArabicMirrorsOnlyLeftAlignments(TextAnchor from, TextAnchor to)
    {
        MultiLangManager.isArabic = true;
        Assert.Equal(to, MultiLangManager.AlignText(from));
        MultiLangManager.isArabic = false;
        Assert.Equal(from, MultiLangManager.AlignText(from));
    }
}
