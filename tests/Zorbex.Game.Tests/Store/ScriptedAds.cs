using Zorbex.Services.Platform;

namespace Zorbex.Game.Tests.Store;

/// <summary>An ad client the test answers for: it records what the helper asked and raises what the test says.</summary>
internal sealed class ScriptedAds : IRewardedAds
{
    public int Starts, Loads, Shows;

    public bool IsReady { get; set; }

    public event Action<string, double>? Ready;
    public event Action<string>? Failed;
    public event Action? Dismissed;
    public event Action? Completed;

    public void Start(RewardedAdsConfig config) => Starts++;

    public void Load() => Loads++;

    public void Show()
    {
        Shows++;
        IsReady = false;
    }

    public void Loaded(string network = "net", double price = 12.0)
    {
        IsReady = true;
        Ready?.Invoke(network, price);
    }

    public void Fail() => Failed?.Invoke("no fill");

    public void Dismiss() => Dismissed?.Invoke();

    public void Complete() => Completed?.Invoke();
}
