using Zorbex.Engine.Data;
using Zorbex.Engine.Diagnostics;
using Zorbex.Engine.Hosts;

namespace Zorbex.Engine.Tests.Data;

public class PrefsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>A generous bound for the background writer on a busy machine.</summary>
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(60);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ValuesSurviveASaveAndAReload()
    {
        Prefs.SetInt("IsGoogleLoginAsked", 1);
        Prefs.SetFloat("MusicVolume", 0.35f);
        Prefs.SetString("total_rvc ", "a \"quoted\" ünïcode text"); // keys are exact, trailing blank too
        Prefs.Save();

        Prefs.UseFile(null); // forget what is in memory
        Assert.Equal(1, Prefs.GetInt("IsGoogleLoginAsked"));
        Assert.Equal(0.35f, Prefs.GetFloat("MusicVolume"));
        Assert.Equal("a \"quoted\" ünïcode text", Prefs.GetString("total_rvc "));
        Assert.False(Prefs.HasKey("total_rvc"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("asString")]
    public void WrongKindOrMissingGivesTheDefault(string key)
    {
        Prefs.SetString("asString", "12");
        Assert.Equal(7, Prefs.GetInt(key, 7));
        Assert.Equal(2.5f, Prefs.GetFloat(key, 2.5f));
    }

    [Fact]
    public void DeleteAndHasKey()
    {
        Prefs.SetInt("a", 1);
        Assert.True(Prefs.HasKey("a"));
        Prefs.DeleteKey("a");
        Assert.False(Prefs.HasKey("a"));
        Assert.Equal(0, Prefs.GetInt("a"));
    }

    [Fact]
    public void SaveReplacesTheFileWholeAndLeavesNoTemporary()
    {
        Prefs.SetInt("a", 1);
        Prefs.Save();
        Assert.True(Prefs.Flush(Settle));
        var before = File.ReadAllText(Prefs.FilePath);
        Prefs.SetInt("b", 2);
        Prefs.Save();
        Assert.True(Prefs.Flush(Settle));
        Assert.NotEqual(before, File.ReadAllText(Prefs.FilePath));
        Assert.False(File.Exists(Prefs.FilePath + ".tmp"));
    }

    [Fact]
    public void AnInterruptedWriteLeavesTheLastGoodFile()
    {
        Prefs.SetInt("a", 1);
        Prefs.Save();
        Assert.True(Prefs.Flush(Settle));
        // A crash mid-write leaves only a partial temporary file beside the real one.
        File.WriteAllText(Prefs.FilePath + ".tmp", "{\"a\":{\"type\":\"int\",");
        Prefs.UseFile(null);
        Assert.Equal(1, Prefs.GetInt("a"));
    }

    [Fact]
    public void UnreadableFileIsKeptAsideNotLost()
    {
        File.WriteAllText(Prefs.FilePath, "not json at all");
        Prefs.UseFile(null);
        Assert.Equal(5, Prefs.GetInt("a", 5));
        Assert.Equal("not json at all", File.ReadAllText(Prefs.FilePath + ".bad"));
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsLoggedAndTheNextSaveTriesAgain()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            if (level == LogLevel.Error) errors.Add(text);
        }
        EngineLog.Logged += OnLog;
        try
        {
            // A folder where the file should be stands for any write the disk refuses (full, read-only).
            Directory.CreateDirectory(Prefs.FilePath);
            Prefs.SetInt("a", 1);
            Assert.True(Prefs.Save()); // handed to the writer; the refusal comes later
            Assert.True(Prefs.Flush(Settle));

            Assert.Contains(errors, e => e.Contains("could not be saved", StringComparison.Ordinal));
            Assert.Equal(1, Prefs.GetInt("a"));
            Assert.False(File.Exists(Prefs.FilePath + ".tmp"));

            // The value stays unsaved, so the quit saves it once the disk takes it.
            Directory.Delete(Prefs.FilePath);
            _host.Dispose();
            Prefs.UseFile(null);
            Assert.Equal(1, Prefs.GetInt("a"));
        }
        finally
        {
            EngineLog.Logged -= OnLog;
        }
    }
}
