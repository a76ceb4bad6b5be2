namespace Lorvanta.Engine.Backend;

/// <summary>What a login asks the backend for besides the player's id.</summary>
public sealed record PlayerInfoRequest(bool GetPlayerProfile);

/// <summary>Log in with the device's identifier, making the account when it is new.</summary>
public sealed record LoginWithCustomIdRequest(string CustomId, bool CreateAccount, PlayerInfoRequest InfoRequest);

/// <summary>The answer of a login: the backend's id of the player.</summary>
public sealed record LoginResult(string PlayerId);

/// <summary>One statistic value to store; the backend keeps the highest value sent.</summary>
public sealed record StatisticUpdate(string StatisticName, int Value);

public sealed record UpdatePlayerStatisticsRequest(IReadOnlyList<StatisticUpdate> Statistics);

/// <summary>Which parts of a player's profile a list entry carries.</summary>
public sealed record ProfileView(bool ShowDisplayName, bool ShowLocations);

public sealed record GetLeaderboardRequest(string StatisticName, int StartPosition, int MaxResultsCount, ProfileView Profile);

/// <summary>A list around the logged-in player: no player is named, so the one logged in is meant.</summary>
public sealed record GetLeaderboardAroundPlayerRequest(string StatisticName, int MaxResultsCount, ProfileView Profile);

public sealed record UpdateDisplayNameRequest(string DisplayName);

/// <summary>Where a player is; the country code is the ISO 3166-1 two-letter code as the backend holds it.</summary>
public sealed record PlayerLocation(string? CountryCode);

public sealed record PlayerProfile(string? DisplayName, IReadOnlyList<PlayerLocation> Locations);

/// <summary>One row of a list; <see cref="Position"/> counts from 0 for the first place.</summary>
public sealed record PlayerLeaderboardEntry(string PlayerId, string? DisplayName, int Position, int StatValue, PlayerProfile Profile);

public sealed record LeaderboardResult(IReadOnlyList<PlayerLeaderboardEntry> Leaderboard);

/// <summary>
/// A failed call: the text the client composes for the debug log, and, when the service refused what was sent,
/// the service's own words for why, which are meant for the player.
/// </summary>
public sealed record BackendError(string ErrorReport, string? Refusal = null);
