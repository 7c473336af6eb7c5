/*
 * Checks over HTTP that edits to the operator's configuration file reach a signed-in client
 * without a server restart, and that an unreadable edit changes nothing.
 */
using System.Net.Http.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Server.RemoteConfig;

namespace Zorbex.Server.Tests.RemoteConfig;

[Trait("Category", "Server")]
public sealed class RemoteConfigTests : IAsyncLifetime
{
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// Depends on _backend, so it is usable only once InitializeAsync has run.
    /// </summary>
    private string ConfigFile => Path.Combine(_backend.DataFolder, RemoteConfigFile.FileName);

    [Fact]
    public async Task The_operators_file_is_served_and_a_broken_edit_keeps_the_last_good_values()
    {
        var (_, client) = await _backend.SignInAsync();
        // Before the test writes the file, the reply holds an empty table and not an error.
        Assert.Empty((await client.GetFromJsonAsync<RemoteConfigReply>(BackendRoutes.RemoteConfig, BackendJson.Options))!.Values);

        // The comment inside the JSON must be tolerated, and the bare number 20 must come back as
        // a string.
        await File.WriteAllTextAsync(ConfigFile, "{ // tuning\n \"lastVersion\": \"1.2\", \"MinVicForAssault\": 20, \"EventLogs\": \"y,n\" }");
        var values = (await client.GetFromJsonAsync<RemoteConfigReply>(BackendRoutes.RemoteConfig, BackendJson.Options))!.Values;
        Assert.Equal(new Dictionary<string, string> { ["lastVersion"] = "1.2", ["MinVicForAssault"] = "20", ["EventLogs"] = "y,n" }, values);

        // JSON cut off after the colon cannot be parsed at all, so the whole previous set must
        // stay, not just single keys.
        await File.WriteAllTextAsync(ConfigFile, "{ \"lastVersion\": ");
        var kept = (await client.GetFromJsonAsync<RemoteConfigReply>(BackendRoutes.RemoteConfig, BackendJson.Options))!.Values;
        Assert.Equal(values, kept);
    }
}
