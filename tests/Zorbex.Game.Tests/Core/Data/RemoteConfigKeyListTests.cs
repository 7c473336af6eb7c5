using Zorbex.Engine.Hosts;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Progress;
using Zorbex.Server.RemoteConfig;

namespace Zorbex.Game.Tests.Core.Data;

/// <summary>
/// The server's list of remote keys (what it checks values against and what the operators' reference
/// says) against the game's reader: the same keys and defaults, and no value the server takes that
/// the game's reader would refuse.
/// </summary>
public sealed class RemoteConfigKeyListTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MetaDataManager _meta;

    public RemoteConfigKeyListTests()
    {
        GameStatics.Reset();
        _meta = GameStatics.NewMeta();
    }

    public void Dispose()
    {
        GameStatics.Reset();
        _host.Dispose();
    }

    [Fact]
    public void The_servers_list_holds_the_games_keys_in_its_order_with_its_defaults()
    {
        var parsed = _meta.RemoteKeys().Select(k => (k.Key, k.Default)).ToList();
        Assert.Equal(parsed, RemoteConfigKeys.All.Take(parsed.Count).Select(k => (k.Name, k.Default)));

        // Registered or read elsewhere in the game; the version's default is the game's own, so none is written.
        var registered = _meta.remoteDefaults();
        var rest = RemoteConfigKeys.All.Skip(parsed.Count).ToDictionary(k => k.Name, k => k.Default);
        Assert.Equal(registered["metaList"], rest["metaList"]);
        Assert.Equal(registered["sku_prefix"], rest["sku_prefix"]);
        Assert.Equal("", rest["lastVersion"]);
        Assert.Equal("", rest[ChallengeManager.RemoteConfigKey]);
        Assert.Equal("", rest["expMarker"]);
        Assert.Equal(registered.Count + 2, RemoteConfigKeys.All.Count);

        foreach (var key in RemoteConfigKeys.All)
        {
            Assert.True(key.Format.Check(key.Default) is null, $"{key.Name}'s default \"{key.Default}\" is refused: {key.Format.Check(key.Default)}");
        }
    }

    /// <summary>Values near each default: cut, lengthened, with letters, signs or spaces for digits, empty.</summary>
    private static IEnumerable<string> Variants(string value)
    {
        yield return value;
        yield return "";
        yield return "x";
        yield return "-1";
        yield return "1e40";
        yield return value[..^1];
        yield return value + "|1";
        yield return value + ",1";
        yield return value + "#1";
        yield return value + ":1";
        for (var k = 0; k < value.Length; k++)
        {
            yield return value.Remove(k, 1);
            if (char.IsDigit(value[k]))
            {
                yield return value[..k] + "a" + value[(k + 1)..];
                yield return value[..k] + "-" + value[k..];
                yield return value[..k] + " " + value[k..];
                yield return value[..k] + ".5" + value[(k + 1)..];
            }
            else
            {
                yield return value[..k] + "y" + value[(k + 1)..];
                yield return value[..k] + value[k] + value[k..];
            }
        }
    }

    [Fact]
    public void No_value_the_server_takes_is_refused_by_the_games_reader()
    {
        var checkedValues = 0;
        var refusedByGame = 0;
        foreach (var (key, fallback, parse) in _meta.RemoteKeys())
        {
            var format = RemoteConfigKeys.Find(key)!.Format;
            foreach (var value in Variants(fallback).Distinct())
            {
                string? gameProblem = null;
                try
                {
                    parse(value);
                }
                catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
                {
                    gameProblem = e.Message;
                    refusedByGame++;
                }
                if (gameProblem is not null)
                {
                    Assert.True(format.Check(value) is not null, $"the server takes {key}=\"{value}\", which the game refuses: {gameProblem}");
                }
                checkedValues++;
            }
            parse(fallback);
        }
        // The variants reach the refusals: a table that only held good values would prove nothing.
        Assert.InRange(refusedByGame, checkedValues / 4, checkedValues);
    }
}
