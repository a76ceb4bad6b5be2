/*
 * Simulates an advert network whose callbacks arrive on thread-pool threads, so that code using it
 * meets real concurrency. LoadAd and Show return at once and leave the events to tasks started by
 * Spawn. The client keeps those tasks, and a test can poll Idle to learn when they have finished.
 */
using System.Collections.Concurrent;
using Lorvanta.Engine.Ads;

namespace Lorvanta.Tests.Services;

/// <summary>An ad client that, like a real network's, loads and raises every event on threads of its own.</summary>
internal sealed class ThreadedAdClient : IAdClient
{
    private readonly ConcurrentBag<Task> running = [];
    /// <summary>
    /// Written by the showing thread and cleared by a pool thread, so it is volatile to make each
    /// change visible to readers of Covering.
    /// </summary>
    private volatile Ad? showing;

    public AdKind? Covering => showing?.Kind;

    public int Shown { get; private set; }

    public void Initialize(Action onInitialized) => Spawn(onInitialized);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new Ad(this, AdKind.Interstitial);

    public IRewardedAd CreateRewarded(string adUnitId) => new Ad(this, AdKind.Rewarded);

    public void Spawn(Action work) => running.Add(Task.Run(work));

    /// <summary>
    /// True when nothing was spawned; a task that threw also counts as completed.
    /// </summary>
    public bool Idle => running.All(task => task.IsCompleted);

    private sealed class Ad(ThreadedAdClient client, AdKind kind) : IInterstitialAd, IRewardedAd
    {
        private volatile bool loaded;

        public event EventHandler? Loaded;

        public event EventHandler<AdRewardEventArgs>? UserEarnedReward;

        public event EventHandler? Closed;

        public event EventHandler<AdErrorEventArgs>? FailedToShow
        {
            add { }
            remove { }
        }

        public AdKind Kind => kind;

        public bool IsLoaded => loaded;

        public void LoadAd(AdRequest request) => client.Spawn(() =>
        {
            // Set before the event, so a Loaded handler already sees IsLoaded as true.
            loaded = true;
            Loaded?.Invoke(this, EventArgs.Empty);
        });

        // A rewarded advert is watched to its end at once: reward, then close, each from another thread.
        public void Show()
        {
            loaded = false;
            client.showing = this;
            client.Shown++;
            // One task raises both events in order, so the reward handlers return before Closed is
            // raised.
            client.Spawn(() =>
            {
                if (kind == AdKind.Rewarded)
                {
                    UserEarnedReward?.Invoke(this, new AdRewardEventArgs("coins", 1));
                }

                // Cleared before Closed, so its handlers find Covering null.
                client.showing = null;
                Closed?.Invoke(this, EventArgs.Empty);
            });
        }
    }
}
