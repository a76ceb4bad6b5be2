using Lorvanta.Engine.Ads;
using Lorvanta.Engine;

namespace Lorvanta.Desktop.Ads;

/// <summary>
/// Our own ad network: full-window house adverts for the studio's other games. Adverts load after a short random
/// time and raise their events on background tasks, as a real network's client does.
/// </summary>
internal sealed class HouseAdClient(IReadOnlyList<HouseGame> games, HouseAdTiming timing, IDebugLog log) : IAdClient
{
    private readonly Lock gate = new();
    private HouseAd? showing;

    public HouseAdTiming Timing => timing;

    public IDebugLog Log => log;

    /// <summary>The advert covering the window, or null.</summary>
    public HouseAd? Showing
    {
        get
        {
            lock (gate)
            {
                return showing;
            }
        }
    }

    public AdKind? Covering => Showing?.Kind;

    public void Initialize(Action onInitialized) => Task.Run(onInitialized);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseAd(this, AdKind.Interstitial, adUnitId);

    public IRewardedAd CreateRewarded(string adUnitId) => new HouseAd(this, AdKind.Rewarded, adUnitId);

    /// <summary>A game to promote, or null when there is none to promote.</summary>
    internal HouseGame? PickGame() => games.Count == 0 ? null : games[Random.Shared.Next(games.Count)];

    internal TimeSpan LoadTime() =>
        timing.LoadAtLeast + ((timing.LoadAtMost - timing.LoadAtLeast) * Random.Shared.NextDouble());

    internal bool TryCover(HouseAd ad)
    {
        lock (gate)
        {
            if (showing is not null)
            {
                return false;
            }

            showing = ad;
            return true;
        }
    }

    internal void Uncover(HouseAd ad)
    {
        lock (gate)
        {
            if (ReferenceEquals(showing, ad))
            {
                showing = null;
            }
        }
    }
}
