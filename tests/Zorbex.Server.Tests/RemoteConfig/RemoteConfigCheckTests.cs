/*
 * Covers validation of the operator's remote configuration at three levels. The first test edits
 * the file under a running backend and compares the served values and log lines after each edit.
 * The theory calls the format check of single keys directly, with no server. The last test
 * compares the generated Markdown reference with the copy in the docs folder, and can rewrite that
 * copy on request.
 */
using System.Net.Http.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Server.RemoteConfig;

namespace Zorbex.Server.Tests.RemoteConfig;

[Trait("Category", "Server")]
public sealed class RemoteConfigCheckTests
{
    [Fact]
    public async Task A_value_the_game_cannot_read_is_refused_with_a_log_line_and_its_previous_value_kept()
    {
        var log = new LogCapture();
        // The capture is attached at start-up, so log lines from the whole life of the server are
        // seen.
        await using var backend = await TestBackend.StartAsync(log.AddTo);
        var file = Path.Combine(backend.DataFolder, RemoteConfigFile.FileName);
        var (_, client) = await backend.SignInAsync();
        // Each call is a fresh request, so it shows the file as the server sees it at that moment.
        async Task<Dictionary<string, string>> Served() =>
            (await client.GetFromJsonAsync<RemoteConfigReply>(BackendRoutes.RemoteConfig, BackendJson.Options))!.Values;

        await File.WriteAllTextAsync(file, """{ "RtNotif": "y|5|30|10", "MinVicForAssault": 20 }""");
        // Values are served as strings: the JSON number 20 arrives as "20".
        Assert.Equal(new Dictionary<string, string> { ["RtNotif"] = "y|5|30|10", ["MinVicForAssault"] = "20" }, await Served());

        // One bad value among good ones: the good ones change, the bad key keeps what it had; a bad key
        // that had nothing stays unset (the game's default); a key the game does not read is served.
        await File.WriteAllTextAsync(file, """
            { "RtNotif": "y|5|half a minute|10", "MinVicForAssault": "25", "app_engine_url": "file:///etc/passwd", "newKey": "1" }
            """);
        // RtNotif keeps its value from the first edit, app_engine_url had none and is absent, and
        // MinVicForAssault moves from 20 to 25.
        Assert.Equal(new Dictionary<string, string> { ["RtNotif"] = "y|5|30|10", ["MinVicForAssault"] = "25", ["newKey"] = "1" }, await Served());
        Assert.Contains(log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("\"RtNotif\" refused (field 3: \"half a minute\" is not a whole number); keeping its previous value", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("\"app_engine_url\" refused", StringComparison.Ordinal) && l.Contains("the game keeps its default", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal) && l.Contains("\"newKey\" is not a key this game reads", StringComparison.Ordinal));

        // Read once per change of the file, not once per request.
        var lines = log.Lines.Count;
        await Served();
        // The file still holds refused values, so reading it again would log them again; an
        // unchanged count shows that it was not.
        Assert.Equal(lines, log.Lines.Count);
    }

    /// <summary>
    /// Fields are separated by | and counted from 1: in "y|3|3|72|0|1" field 5 is the 0, and in
    /// "2|0,2#1" field 2 is "0,2#1".
    /// </summary>
    [Theory]
    [InlineData("rvConf", "GU,15#BBS,fifty#", "BBS")]
    [InlineData("poLvl", "1,2,3,4,5,6,7,8,9,10,11,12,13", "13 items")]
    [InlineData("allyAID", "100,2000:110", "none of")]
    [InlineData("OfferBundlePOSConsts", "y|3|3|72|0|1", "field 5")]
    [InlineData("lootParams", "y|100|10,20|15|50,10,10|10,5", "field 5")]
    [InlineData("tutorialBattleParams", "2|0,2#1", "field 2")]
    [InlineData("EventLogs", "yes,y", "not y or n")]
    [InlineData("challengeJSON", "[1, 2]", "not an object")]
    [InlineData("min_extra_reward_cent", "NaN", "not a number")]
    public void Each_format_says_what_is_wrong(string key, string value, string reason)
    {
        // Check returns null for a good value and otherwise the reason, which must contain the
        // expected fragment.
        var problem = RemoteConfigKeys.Find(key)!.Format.Check(value);
        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void The_operators_reference_is_current()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder to the one holding the solution file. Parent is
        // null above the root, which ends the loop and fails the assertion below.
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Zorbex.sln")))
        {
            folder = folder.Parent;
        }
        Assert.NotNull(folder);
        var path = Path.Combine(folder.FullName, "docs", "REMOTE-CONFIG.md");
        var written = RemoteConfigReference.Markdown();
        // Writing comes before the comparison, so a run with the variable set to 1 refreshes the
        // document and then passes.
        if (Environment.GetEnvironmentVariable("ZORBEX_WRITE_DOCS") == "1")
        {
            File.WriteAllText(path, written);
        }
        // Line endings of the file are normalised so that a checkout with CRLF still matches; the
        // generated text must itself use \n.
        Assert.True(File.Exists(path) && File.ReadAllText(path).ReplaceLineEndings("\n") == written,
            "docs/REMOTE-CONFIG.md is not what the key list says; write it again with ZORBEX_WRITE_DOCS=1 dotnet test tests/Zorbex.Server.Tests --filter The_operators_reference_is_current");
    }
}
