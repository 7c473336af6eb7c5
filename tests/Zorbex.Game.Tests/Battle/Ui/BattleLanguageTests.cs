/*
 * Checks the translations by building the battle's canvases in a language and by reading the
 * language files themselves. The built screens are compared with the English ones, text by text,
 * using each text's path in the hierarchy as the key. The file tests look for keys that a language
 * lacks and for keys it gives twice, and the last test checks how a percentage is written into a
 * translated sentence.
 */
using System.Text.RegularExpressions;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
using Zorbex.Game.Tests.Battle.Robot;

namespace Zorbex.Game.Tests.Battle.Ui;

/// <summary>The battle screen in the player's language: its panels, alerts, ability buttons and the loading tips.</summary>
public sealed class BattleLanguageTests
{
    /// <summary>
    /// English is left out because it is the reference the others are compared with.
    /// </summary>
    private static readonly string[] s_languages = ["Turkish", "Arabic"];

    // Every text the battle's canvases hold (shown or not), by its place in the hierarchy.
    private static Dictionary<string, string> battleTexts(string language)
    {
        using var f = new RobotFixture();
        // The language is loaded before any canvas is built, so that the builders already find it
        // when they write their texts.
        new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage(language);
        var panel = BattleUiBuilder.buildControls();
        var init = BattleCanvasBuilder.build(panel);
        ResultUiBuilder.build();
        var texts = new Dictionary<string, string>();
        // Starts from root canvases only, as the search below each one already reaches nested
        // canvases. When two texts share a path, TryAdd keeps the first.
        foreach (var root in GameObject.FindObjectsOfType<Canvas>(true).Where(c => c.Transform.Parent is null))
            foreach (var text in root.GetComponentsInChildren<Text>(true))
                texts.TryAdd(pathOf(text.Transform), text.Value);
        return texts;
    }

    /// <summary>
    /// Climbs to the root and joins the names on the way back, giving for example
    /// "Canvas/Panel/Label".
    /// </summary>
    private static string pathOf(Transform t) => t.Parent is null ? t.GameObject.Name : pathOf(t.Parent) + "/" + t.GameObject.Name;

    [Theory]
    [InlineData("Turkish")]
    [InlineData("Arabic")]
    public void NoWordOfTheBattleScreenIsLeftInEnglish(string language)
    {
        var english = battleTexts("English");
        var other = battleTexts(language);
        // Only texts with three or more letters in a row count, so "50%" or "OK" may read the same
        // in both languages. A path missing from the other screen is passed over.
        var left = english
            .Where(e => Regex.IsMatch(e.Value, @"\p{L}{3,}") && other.TryGetValue(e.Key, out var v) && v == e.Value)
            .Select(e => e.Key + " = " + e.Value)
            .ToList();
        Assert.Empty(left);
    }

    [Fact]
    public void EveryLanguageHasEveryTextAndLoadingTipOfEnglish()
    {
        // A key is what stands before the first '=', so "A=B=C" gives "A". Empty lines, lines
        // starting with '#' and lines without '=' are skipped.
        static HashSet<string> keys(string file) => File.ReadAllLines(Path.Combine(Resources.Root, file + ".txt"))
            .Where(l => l.Length > 0 && l[0] != '#' && l.Contains('=')).Select(l => l[..l.IndexOf('=')]).ToHashSet();
        foreach (var folder in new[] { "MultiLang", "QuickTipMultiLang" })
        {
            var english = keys(folder + "/English");
            // Except works one way: a key that English lacks does not fail the test.
            foreach (var language in s_languages)
                Assert.Empty(english.Except(keys(folder + "/" + language)).Select(k => language + ": " + k));
        }
    }

    [Fact]
    public void NoLanguageGivesOneKeyTwoTexts()
    {
        foreach (var language in s_languages.Append("English"))
        {
            var twice = File.ReadAllLines(Path.Combine(Resources.Root, "MultiLang/" + language + ".txt"))
                .Where(l => l.Length > 0 && l[0] != '#' && l.Contains('=')).GroupBy(l => l[..l.IndexOf('=')])
                .Where(g => g.Count() > 1).Select(g => language + ": " + g.Key);
            Assert.Empty(twice);
        }
    }

    [Theory]
    [InlineData("English", "INCREASE YOUR REWARDS BY 50% NOW")]
    [InlineData("Turkish", "ÖDÜLLERİNİ ŞİMDİ %50 ARTIR")]
    public void TheRewardOfferWritesItsPercentageAsTheLanguageDoes(string language, string expected)
    {
        using var f = new RobotFixture();
        new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage(language);
        // The translated sentence is a format string that takes the finished percentage, so the
        // test covers both the word order and the side of the sign: "50%" in English, "%50" in
        // Turkish.
        var title = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            MultiLangManager.getMultiStr("INCREASE YOUR REWARDS NOW"), Zorbex.Game.Battle.Ui.Result.MatchResultPanelControl.percent(50f));
        Assert.Equal(expected, title);
    }
}
