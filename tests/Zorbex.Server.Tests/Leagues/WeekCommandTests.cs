/*
 * Checks the operator's week report, both by calling WeekCommand directly and through the
 * OperatorCommands command line. The direct test reads the same DataStore as the running server,
 * so league calls made by a client change what the next report says.
 */
using Zorbex.Server.Leagues;
using Zorbex.Server.Operator;
using Zorbex.Server.Store;

namespace Zorbex.Server.Tests.Leagues;

[Trait("Category", "Server")]
public sealed class WeekCommandTests : IAsyncLifetime
{
    private LeagueBackend _b = null!;

    public async Task InitializeAsync() => _b = await LeagueBackend.StartAsync();

    public async Task DisposeAsync() => await _b.DisposeAsync();

    private async Task<string[]> WeekAsync()
    {
        var output = new StringWriter();
        // Uses the back end's clock, so the time left follows AdvanceToNextWeek. Exit code 0 is
        // required for each report.
        Assert.Equal(0, await WeekCommand.RunAsync(new LeagueStore(_b.Service<DataStore>()), _b.Clock, output));
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    [Fact]
    public async Task Week_prints_the_running_week_its_end_and_whether_the_week_before_was_rolled()
    {
        var (_, client) = await _b.PlayerAsync();
        await LeagueBackend.SubmitProfileAsync(client);
        Assert.Equal(["Week 313 runs until 2030-01-07 00:00 UTC (5d 12h 0m left); 1 player(s) placed.", "Week 312 had no players; there is nothing to roll."], await WeekAsync());

        _b.AdvanceToNextWeek(TimeSpan.FromHours(3));
        // Three hours into week 314 no league call has come yet, and running the report does not
        // roll week 313 either.
        Assert.Equal("Week 313 is not rolled yet: its 1 player(s) are rolled at the next league call.", (await WeekAsync())[1]);

        await LeagueBackend.SubmitProfileAsync(client);
        // The profile call above rolled week 313 and placed the player in 314. Seven days less the
        // three hours leaves 6d 21h.
        Assert.Equal(["Week 314 runs until 2030-01-14 00:00 UTC (6d 21h 0m left); 1 player(s) placed.", "Week 313 was rolled at 2030-01-07 03:00:00 UTC with 1 result(s)."],
            await WeekAsync());
    }

    [Fact]
    public async Task The_operator_command_line_knows_week()
    {
        var output = new StringWriter();

        Assert.True(OperatorCommands.IsCommand("week"));
        // No clock is passed here, so only the start of the output is pinned, not a week number.
        Assert.Equal(0, await OperatorCommands.ForStore(_b.Service<DataStore>()).RunAsync(["week"], output));
        Assert.StartsWith("Week ", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("week ", OperatorCommands.Usage, StringComparison.Ordinal);
    }
}
