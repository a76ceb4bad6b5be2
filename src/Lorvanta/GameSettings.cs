namespace Lorvanta;

/// <summary>Settings of the build: addresses the game links to and its ad units. They live in the settings file, never in game logic.</summary>
public sealed record GameSettings
{
    public const int OtherGameCount = 5;

    /// <summary>The game's own store page, opened by the rate button and sent with a shared score.</summary>
    public string StorePage { get; init; } = string.Empty;

    /// <summary>The store pages of five other games, linked from the statistics screen.</summary>
    public IReadOnlyList<string> OtherGames { get; init; } = [];

    /// <summary>The ad unit of the interstitial advert.</summary>
    public string InterstitialAdUnit { get; init; } = string.Empty;

    /// <summary>The ad unit of the rewarded advert.</summary>
    public string RewardedAdUnit { get; init; } = string.Empty;

    /// <summary>The leaderboard server's address; empty means the service embedded in the game, over a file in the data folder.</summary>
    public string BackendUrl { get; init; } = string.Empty;

    /// <summary>How long one leaderboard call may take before it counts as failed.</summary>
    public TimeSpan BackendTimeout { get; init; } = Engine.Backend.BackendClient.CallTimeout;

    /// <summary>The address of other game number 1 to 5, or the empty text when none is set.</summary>
    public string OtherGame(int number) => number >= 1 && number <= OtherGames.Count ? OtherGames[number - 1] : string.Empty;
}
