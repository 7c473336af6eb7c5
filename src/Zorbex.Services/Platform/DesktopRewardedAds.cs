using System.Globalization;

namespace Zorbex.Services.Platform;

/// <summary>
/// A desktop has no ad network: a video "loads" after a short wait and is a sample clip of the game's own
/// that the player watches to its end or closes, on a stage in the game's window.
/// </summary>
public sealed class DesktopRewardedAds : IRewardedAds
{
    /// <summary>The network a loaded video names.</summary>
    public const string Network = "zorbex-sample";

    private readonly ServiceContext _context;
    private readonly IAdVideoStage _stage;
    private RewardedAdsConfig? _config;
    private State _state;
    // A start again forgets the loads under way: their answers are dropped.
    private int _generation;

    public DesktopRewardedAds(ServiceContext context, IAdVideoStage stage)
    {
        _context = context;
        _stage = stage;
    }

    /// <summary>Seconds a load takes.</summary>
    public float LoadSeconds { get; init; } = 1.5f;

    /// <summary>Seconds of the sample clip.</summary>
    public float ClipSeconds { get; init; } = 5f;

    /// <summary>The price per thousand views a loaded sample reports.</summary>
    public double PricePerThousand { get; init; } = 10.0;

    public event Action<string, double>? Ready;

    public event Action<string>? Failed;

    public event Action? Dismissed;

    public event Action? Completed;

    public bool IsReady => _state == State.Ready;

    public void Start(RewardedAdsConfig config)
    {
        _config = config;
        _generation++;
        if (_state != State.Showing) _state = State.Idle;
        _context.Log("[ZORBEX] RewardedAds: started for placement " + (config.IsValid ? config.PlacementId : "(none)"));
    }

    public void Load()
    {
        if (_state != State.Idle) return;
        var generation = _generation;
        if (_config is not { IsValid: true })
        {
            _context.Raise(() => Failed?.Invoke("the ad account's identifiers are not set"));
            return;
        }
        _state = State.Loading;
        _stage.Wait(LoadSeconds, () =>
        {
            if (generation != _generation || _state != State.Loading) return;
            _state = State.Ready;
            _context.Log(string.Create(CultureInfo.InvariantCulture, $"[ZORBEX] RewardedAds: loaded from {Network} at {PricePerThousand} per thousand"));
            _context.Raise(() => Ready?.Invoke(Network, PricePerThousand));
        });
    }

    public void Show()
    {
        if (_state != State.Ready) return;
        _state = State.Showing;
        _stage.Play(ClipSeconds, watched =>
        {
            _state = State.Idle;
            _context.Raise(() =>
            {
                if (watched) Completed?.Invoke();
                else Dismissed?.Invoke();
            });
        });
    }

    private enum State
    {
        Idle,
        Loading,
        Ready,
        Showing,
    }
}
