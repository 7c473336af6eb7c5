/*
 * Checks how command-line arguments become server options, and which files a first start writes to
 * the data folder. The parsing tests need no server; the last test starts a real backend.
 */
namespace Zorbex.Server.Tests;

public sealed class BackendServerOptionsTests
{
    [Fact]
    public void Ports_address_and_data_folder_come_from_the_command_line_and_the_rest_is_passed_on()
    {
        // Recognised options are taken out with their values and what remains keeps its order.
        // "off" turns the SNTP port into null, whereas port 0 stays a valid number.
        var options = BackendServerOptions.Parse(["--host", "127.0.0.1", "--http-port", "0", "--sntp-port", "off", "--data", "d", "push", "p", "gold=1"], out var rest);
        Assert.Equal(("127.0.0.1", 0, (int?)null, Path.GetFullPath("d")), (options.Host, options.HttpPort, options.SntpPort, options.DataFolder));
        Assert.Equal(["push", "p", "gold=1"], rest);

        var defaults = BackendServerOptions.Parse([], out _);
        Assert.Equal(("127.0.0.1", 27480, (int?)27423), (defaults.Host, defaults.HttpPort, defaults.SntpPort));
    }

    /// <summary>
    /// 65536 is one above the highest port number, example.org is a name instead of an address, and
    /// the lone --data lacks its value.
    /// </summary>
    [Theory]
    [InlineData("--http-port", "65536")]
    [InlineData("--http-port", "-1")]
    [InlineData("--sntp-port", "x")]
    [InlineData("--host", "example.org")]
    [InlineData("--data")]
    public void Bad_values_are_refused_with_a_reason(params string[] args) =>
        Assert.Throws<ArgumentException>(() => BackendServerOptions.Parse(args, out _));

    [Trait("Category", "Server")]
    [Fact]
    public async Task A_first_start_leaves_the_operators_files_ready_to_edit()
    {
        await using var backend = await TestBackend.StartAsync();
        Assert.True(File.Exists(Path.Combine(backend.DataFolder, "remote-config.json")));
        // The clan suggestions; the events come from the event store, published by operator commands.
        Assert.Equal(["cs.json"], Directory.GetFiles(Path.Combine(backend.DataFolder, "http")).Select(Path.GetFileName));
        // The offer catalogue starts as the one shipped with the server.
        Assert.Contains("\"offerCards\"", File.ReadAllText(Path.Combine(backend.DataFolder, "offers", "catalogue.json")));
    }
}
