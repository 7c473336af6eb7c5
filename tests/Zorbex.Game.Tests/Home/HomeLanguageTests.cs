/*
 * Opens the real home scene in Turkish and gathers the visible texts that still read as English.
 * The English and Turkish language files are loaded as key-value tables, and the difference
 * between them decides what counts as English. The main test gives the player a robot and a gun in
 * memory, then opens, reads and closes one screen after another, adding to a shared list of
 * findings that is asserted once at the end. A separate test checks where the settings' language
 * list opens and what it offers.
 */
using System.Text.RegularExpressions;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Equipment;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Production;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home;

/// <summary>The real home in Turkish: every screen a player past the tutorial opens reads in Turkish.</summary>
public sealed class HomeLanguageTests
{
    /// <summary>
    /// Splits each line at its first '=', so "A=b=c" gives the key "A" and the value "b=c". A key
    /// that occurs twice keeps its last value, and a missing resource gives an empty table instead
    /// of an error.
    /// </summary>
    private static Dictionary<string, string> table(string language)
    {
        var dict = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in (Resources.LoadText(MultiLangManager.Folder + language) ?? "").Split('\n'))
        {
            // Splitting on '\n' leaves the '\r' of Windows line ends, which would otherwise become
            // part of the value.
            var entry = line.TrimEnd('\r');
            var eq = entry.IndexOf('=');
            if (entry.StartsWith('#') || eq < 0) continue;
            dict[entry[..eq]] = entry[(eq + 1)..];
        }
        return dict;
    }

    /// <summary>
    /// Needs three or more plain A-Z letters standing as a whole word: "GOLD" matches, "OK" is too
    /// short, and "YÜKSELT" does not match because Ü is a word character outside A-Z, leaving no
    /// word boundary around the rest.
    /// </summary>
    private static readonly Regex s_capsWord = new(@"\b[A-Z]{3,}\b", RegexOptions.CultureInvariant);

    /// <summary>
    /// The English a Turkish screen still shows: a text that is an English value the Turkish file words
    /// otherwise, or a word in capitals (the home's labels are) that no Turkish value holds.
    /// </summary>
    private static IEnumerable<string> english(IEnumerable<Text> texts, Dictionary<string, string> en, Dictionary<string, string> tr)
    {
        // A value that is the same in both files is left out, since showing it is correct Turkish
        // too. A key the Turkish file lacks is left out as well, so only the capitals check can
        // catch its text.
        var englishOnly = new HashSet<string>(en.Where(e => tr.TryGetValue(e.Key, out var t) && t != e.Value).Select(e => e.Value.Trim()), StringComparer.Ordinal);
        var turkishWords = new HashSet<string>(tr.Values.SelectMany(v => s_capsWord.Matches(v).Select(m => m.Value)), StringComparer.Ordinal);
        foreach (var t in texts)
        {
            // The table values are trimmed as well, so markup or padding around a label does not
            // hide a match.
            var value = RichText.Strip(t.Value).Trim();
            if (value.Length == 0) continue;
            // The first check needs the whole text to be a table value. The second catches labels
            // put together at run time: "LEVEL 5" may be no table value, yet LEVEL is reported if
            // no Turkish value contains it.
            if (englishOnly.Contains(value) || s_capsWord.Matches(value).Any(m => !turkishWords.Contains(m.Value)))
                yield return t.GameObject.Name + ": \"" + value + "\"";
        }
    }

    [Fact]
    public void TheLanguageListOpensUnderItsCaptionInsideTheWindowWithEveryLanguage()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        // Opened in the frame the settings appear, before the panel has been laid out by a frame of its own.
        home.showSettings();
        var dropdown = home.settingsPanel!.GetComponent<SettingsPanelControl>()!.langDropDown!;
        dropdown.Show();
        var list = Zorbex.Engine.Core.GameObject.Find("Items")!.GetComponent<RectTransform>()!;
        var caption = dropdown.GetComponent<RectTransform>()!;
        Assert.Equal(caption.ScreenCenter.X, list.ScreenCenter.X, 1);
        // Half the height either side of the centre gives the list's two edges, and both must lie
        // on the 720 px high screen.
        Assert.InRange(list.ScreenCenter.Y - list.Height / 2f, 0f, 720f);
        Assert.InRange(list.ScreenCenter.Y + list.Height / 2f, 0f, 720f);
        Assert.Equal(SettingsPanelControl.Languages, dropdown.Options.Select(o => o.Text));
    }

    [Fact]
    public void EveryHomeScreenReadsInTurkish()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        var canvas = home.GameObject;
        var en = table("English");
        var tr = table("Turkish");
        var found = new List<string>();
        // Reads only texts that are active and enabled, so a screen must be open and settled when
        // this is called. The screen's name goes in front of each finding to show where it was
        // seen.
        void look(string screen) =>
            found.AddRange(english(canvas.GetComponentsInChildren<Text>().Where(t => t.IsActiveAndEnabled), en, tr).Select(s => screen + " → " + s));

        // A new player's empty hangar, the language chosen in the settings.
        MultiLangManager.instance!.LoadLanguage("Turkish");
        f.Host.RunSeconds(0.5f);
        look("the empty hangar");

        var u = f.Db.usrTable;
        u.tutorialLevel = 30;
        u.totalPlayCount = 5;
        u.robots.Add(new UsrRobotTable(900, 5, 0));
        u.guns.Add(new UsrGunTable(900, 2, 900, 0, 3, false));
        u.currentRobotId = 900;
        var hangar = home.hangarPanel!.GetComponent<HangarControl>()!;
        // The records were changed directly in memory, so the hangar is told to load again and is
        // then hidden and shown to pick them up.
        hangar.onLoadSuccess();
        home.hideHangar();
        home.showHangar();
        f.Host.RunSeconds(0.5f);
        var robots = home.robotList2Panel!.GetComponent<RobotList2Control>()!;
        var settings = home.settingsPanel!.GetComponent<SettingsPanelControl>()!;

        (string Name, Action Open, Action Close)[] screens =
        [
            ("hangar", () => { }, () => { }),
            ("robot screen", home.showRobotList2, home.returnToHangarFromRobotList2),
            ("robot store", () => { home.showRobotList2(); robots.storeTabClick(true); }, home.returnToHangarFromRobotList2),
            ("paint jobs", () => { home.showRobotList2(); robots.paintJobsTabClick(true); }, home.returnToHangarFromRobotList2),
            ("robot upgrade", () => { home.showRobotList2(); robots.upgradeButtonClick(); }, () => { robots.upgradeCloseButtonClick(); home.returnToHangarFromRobotList2(); }),
            ("gun list", () => { home.showRobotList2(); home.RedirectToGunListFromRobotList(); }, () => { home.RedirectToRobotListFromGunList(); home.returnToHangarFromRobotList2(); }),
            ("boosters", home.showEquipmentPanel, home.returnToHangarFromEquipment),
            ("power-ups", home.showPowerUpsPanel, home.returnToHangarFromPowerUps),
            ("pre-battle panel", home.battleButtonClick, home.returnToHangarFromBattlePanel),
            ("production", () => BpProductionPanelControl.instance!.show(), () => BpProductionPanelControl.instance!.close()),
            ("store", () => StorePanelControl.show(StoreTabType.GOLD), () => StorePanelControl.instance!.close()),
            ("pending upgrades", home.showPendingUpgrades, () => home.puPanel!.closeButtonClick()),
            ("settings", home.showSettings, home.returnToHangarFromSettings),
            ("settings' gameplay", () => { home.showSettings(); settings.gameplayTabClick(); }, home.returnToHangarFromSettings),
            ("settings' graphics", () => { home.showSettings(); settings.OnQualityIndexChanged(SettingsPanelControl.CustomPreset); settings.graphicsTabClick(); }, home.returnToHangarFromSettings),
        ];
        // Each screen is closed before the next one opens; otherwise its leftover texts would be
        // reported under the next screen's name.
        foreach (var (name, open, close) in screens)
        {
            open();
            f.Host.RunSeconds(1f);
            look(name);
            if (name == "boosters")
            {
                // Each booster by its name, with what it does beneath, never its short code.
                var rows = canvas.GetComponentsInChildren<EquipmentRowControl>();
                // Without any rows the loop below would pass without checking anything.
                Assert.NotEmpty(rows);
                foreach (var row in rows)
                {
                    Assert.Equal(tr[row.shortName], row.shortNameText!.Value);
                    Assert.Equal(tr[row.shortName + "_DESC"], row.nameText!.Value);
                    // Catches a Turkish entry that merely repeats the short code, which the first
                    // comparison would accept.
                    Assert.NotEqual(row.shortName, row.shortNameText.Value);
                }
            }
            close();
            f.Host.RunSeconds(0.3f);
        }
        // Asserting after the last screen lets one failure list the findings of all screens;
        // Distinct drops a text seen twice on the same screen.
        Assert.True(found.Count == 0, "English on the Turkish home:\n" + string.Join("\n", found.Distinct()));
    }
}
