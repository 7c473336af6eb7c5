/*
 * Checks how the server's settings are layered, validated and split from the command line. Some
 * tests start a real backend and judge a setting by its effect, such as a token's lifetime or a
 * path that answers; others call BackendConfiguration or ServerProgram directly. Environment
 * variables belong to the whole process, so a test that sets them does so before the start and
 * clears them in a finally block, and the class sits in a shared collection, whose tests xUnit
 * does not run in parallel.
 */
using System.Net;
using System.Net.Http.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Hosting;

namespace Zorbex.Server.Tests.Hosting;

/// <summary>Settings from appsettings.json, the environment and the command line, each over the one before.</summary>
[Trait("Category", "Server")]
[Collection(EnvironmentCollection.Name)]
public sealed class ConfigurationTests
{
    /// <summary>
    /// Each call uses up one sign-in of this address's allowance, so the number and order of calls
    /// matter to the test.
    /// </summary>
    private static async Task<HttpStatusCode> SignInAsync(HttpClient http, string device)
    {
        using var response = await http.PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest(device), BackendJson.Options);
        return response.StatusCode;
    }

    [Fact]
    public async Task The_file_the_environment_and_the_command_line_override_in_that_order()
    {
        var folder = StandaloneBackend.NewFolder();
        await File.WriteAllTextAsync(Path.Combine(folder, "appsettings.json"), """
            {
              // Comments are allowed, as in the shipped sample.
              "RateLimits": { "SignIn": { "Burst": 2, "PerPeriod": 1, "Period": "01:00:00" } },
              "Tokens": { "Lifetime": "01:00:00" },
              "Health": { "ReadyPath": "/from-file", "LivePath": "/live-from-file" }
            }
            """);
        // A double underscore stands for the colon between a section and its key, so this is
        // Tokens:Lifetime.
        Environment.SetEnvironmentVariable("Tokens__Lifetime", "00:00:30");
        Environment.SetEnvironmentVariable("Health__ReadyPath", "/from-environment");
        try
        {
            // ReadyPath is now set in all three sources, Lifetime in the file and the environment,
            // and LivePath in the file only, so each step of the order has a key to show it.
            await using var backend = await StandaloneBackend.StartAsync(folder, "--Health:ReadyPath=/from-command-line");
            using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };

            // The file: two sign-ins an hour from one address.
            var before = DateTimeOffset.UtcNow;
            using (var first = await http.PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("a"), BackendJson.Options))
            {
                var reply = (await first.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options))!;
                // The environment over the file: tokens good for 30 s.
                var lifetime = DateTimeOffset.FromUnixTimeMilliseconds(reply.ExpiresUnixMs) - before;
                // Measured from before the request, so the result is 30 seconds plus the time the
                // server took to answer. The file's value would give about 3600 seconds.
                Assert.InRange(lifetime, TimeSpan.FromSeconds(25), TimeSpan.FromSeconds(35));
            }
            // The second of the burst of 2. The next one is refused, as a new sign-in is earned
            // only once an hour; the device names differ, so the count goes by address.
            Assert.Equal(HttpStatusCode.OK, await SignInAsync(http, "b"));
            Assert.Equal(HttpStatusCode.TooManyRequests, await SignInAsync(http, "c"));

            // The command line over the environment over the file; keys the others leave alone stay the file's.
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri("/from-command-line", UriKind.Relative))).StatusCode);
            // The overridden path must be gone, not served next to the winning one.
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(new Uri("/from-environment", UriKind.Relative))).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri("/live-from-file", UriKind.Relative))).StatusCode);
        }
        finally
        {
            Environment.SetEnvironmentVariable("Tokens__Lifetime", null);
            Environment.SetEnvironmentVariable("Health__ReadyPath", null);
        }
    }

    [Fact]
    public async Task A_server_started_from_code_keeps_its_callers_values_over_the_environment_which_sets_the_rest()
    {
        // The test backend leaves this key alone, so the environment decides it. The port and the
        // URL below clash with what the test backend sets, and must lose.
        Environment.SetEnvironmentVariable("Payments__TestProvider", "false");
        Environment.SetEnvironmentVariable("Server__HttpPort", "1");
        Environment.SetEnvironmentVariable("ASPNETCORE_URLS", "http://127.0.0.1:1");
        try
        {
            await using var backend = await TestBackend.StartAsync();
            Assert.NotEqual(1, backend.Server.HttpPort);
            // No registered provider means that the "false" from the environment arrived.
            Assert.Null(backend.Server.Services.GetService(typeof(Zorbex.Server.Payments.TestProvider.TestPaymentProvider)));
        }
        finally
        {
            // Setting a variable to null removes it, so later tests do not inherit it.
            Environment.SetEnvironmentVariable("Payments__TestProvider", null);
            Environment.SetEnvironmentVariable("Server__HttpPort", null);
            Environment.SetEnvironmentVariable("ASPNETCORE_URLS", null);
        }
    }

    [Fact]
    public void The_shipped_sample_reads_and_states_the_defaults()
    {
        // The sample sits beside the program (and so beside these tests).
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "appsettings.json")));
        var defaults = new BackendServerOptions();
        // The content root makes Build read the sample beside the program, while the second Build
        // gets plain defaults.
        var fromSample = BackendConfiguration.Read(BackendConfiguration.Build(new BackendServerOptions
        {
            Configuration = new BackendConfigurationSources { ContentRoot = AppContext.BaseDirectory },
        }));
        var fromCode = BackendConfiguration.Read(BackendConfiguration.Build(defaults));
        // Comparing the two as JSON covers each serialised setting at once. A default changed in
        // the code but not in the sample fails here, and so does the reverse.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(fromCode), System.Text.Json.JsonSerializer.Serialize(fromSample));
    }

    /// <summary>
    /// A negative duration, a word for a port, a burst of zero and a word for a size. The second
    /// column is what the message must contain, which for the last two is only the section.
    /// </summary>
    [Theory]
    [InlineData("--Tokens:Lifetime=-00:01:00", "Tokens:Lifetime")]
    [InlineData("--Server:RoomPort=maybe", "Server:RoomPort")]
    [InlineData("--RateLimits:Player:Burst=0", "RateLimits:Player")]
    [InlineData("--Analytics:BytesPerDay=lots", "Analytics")]
    public async Task A_bad_setting_stops_the_start_naming_its_key(string setting, string key)
    {
        var folder = StandaloneBackend.NewFolder();
        // The start itself must throw, so that a bad value cannot surface later in a running
        // server.
        var exception = await Assert.ThrowsAsync<InvalidOperationException>(() => StandaloneBackend.StartAsync(folder, setting));
        Assert.Contains(key, exception.Message, StringComparison.Ordinal);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task The_program_tells_its_version_and_the_old_flags_still_reach_the_settings()
    {
        var output = new StringWriter();
        // Returns 0 after printing, with the text captured by the writer passed in.
        Assert.Equal(0, await ServerProgram.RunAsync(["--version"], output, TextWriter.Null, TextReader.Null));
        Assert.StartsWith("Zorbex.Server ", output.ToString(), StringComparison.Ordinal);

        // Options go to the settings until the first word that is neither an option nor an
        // option's value. "--host" takes "::1" with it and "--Rooms:MaxRooms=5" carries its own
        // value, so "grant" is the first free word and starts the command; "gold=1" after it stays
        // with the command.
        var (settings, command, _) = ServerProgram.SplitArguments(["--host", "::1", "--Rooms:MaxRooms=5", "--urls", "http://[::1]:0", "grant", "p", "gold=1"]);
        Assert.Equal(["--host", "::1", "--Rooms:MaxRooms=5", "--urls", "http://[::1]:0"], settings);
        Assert.Equal(["grant", "p", "gold=1"], command);
        // An unknown flag is refused, not passed on as a setting that nothing reads.
        Assert.Throws<ArgumentException>(() => ServerProgram.SplitArguments(["--no-such-flag", "x"]));
    }
}
