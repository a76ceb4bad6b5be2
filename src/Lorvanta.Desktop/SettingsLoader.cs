using System.Globalization;
using Lorvanta.Engine.Backend;
using Microsoft.Extensions.Configuration;

namespace Lorvanta.Desktop;

/// <summary>
/// Reads the build's settings: lorvanta.settings.json beside the executable, then LORVANTA_* environment
/// variables, then --Name=value options, each over the one before.
/// </summary>
internal static class SettingsLoader
{
    public const string FileName = "lorvanta.settings.json";
    public const string EnvironmentPrefix = "LORVANTA_";
    public const string BackendSection = "Backend";

    private const double ShortestTimeoutSeconds = 0.1;
    private const double LongestTimeoutSeconds = 3600;

    private static readonly HashSet<string> Known = new(StringComparer.OrdinalIgnoreCase)
    {
        nameof(GameSettings.StorePage), nameof(GameSettings.OtherGames), nameof(GameSettings.InterstitialAdUnit), nameof(GameSettings.RewardedAdUnit), BackendSection,
    };

    /// <summary>
    /// Refuses an unknown option at once, then reads the settings on a worker: the file's reader takes tens of
    /// milliseconds to warm up, which the window's start need not wait for.
    /// </summary>
    public static Task<GameSettings> Begin(string folder, IReadOnlyList<string> options)
    {
        RefuseUnknown(options);
        return Window.StartWorkers.Run(() => Load(folder, options));
    }

    public static GameSettings Load(string folder, IReadOnlyList<string> options)
    {
        RefuseUnknown(options);
        IConfigurationRoot configuration;
        try
        {
            configuration = new ConfigurationBuilder()
                .SetBasePath(folder)
                .AddJsonFile(FileName, optional: true)
                .AddEnvironmentVariables(EnvironmentPrefix)
                .AddCommandLine([.. options])
                .Build();
        }
        catch (Exception ex) when (ex is InvalidDataException or FormatException)
        {
            throw new SettingsException($"the settings cannot be read: {ex.Message}", ex);
        }

        var backendUrl = configuration[$"{BackendSection}:Url"] ?? string.Empty;
        try
        {
            Lorvanta.Backend.BackendChoice.SafeServerAddress(backendUrl, AllowInsecureHttp(configuration[$"{BackendSection}:AllowInsecureHttp"]));
        }
        catch (ArgumentException ex)
        {
            throw new SettingsException(ex.Message, ex);
        }

        return new GameSettings
        {
            StorePage = configuration[nameof(GameSettings.StorePage)] ?? string.Empty,
            InterstitialAdUnit = configuration[nameof(GameSettings.InterstitialAdUnit)] ?? string.Empty,
            RewardedAdUnit = configuration[nameof(GameSettings.RewardedAdUnit)] ?? string.Empty,
            BackendUrl = backendUrl,
            BackendTimeout = BackendTimeout(configuration[$"{BackendSection}:TimeoutSeconds"]),
            OtherGames = [.. Enumerable.Range(0, GameSettings.OtherGameCount).Select(i => configuration[$"{nameof(GameSettings.OtherGames)}:{i}"] ?? string.Empty)],
        };
    }

    /// <summary>
    /// The time limit of one leaderboard call in seconds, from a tenth of a second (no call is answered
    /// sooner, so less would fail them all) to an hour (the HTTP client takes no more than 24.8 days, and a
    /// call that takes longer than an hour is lost anyway); anything else is refused.
    /// </summary>
    private static TimeSpan BackendTimeout(string? seconds)
    {
        if (string.IsNullOrWhiteSpace(seconds))
        {
            return BackendClient.CallTimeout;
        }

        return double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value is >= ShortestTimeoutSeconds and <= LongestTimeoutSeconds
            ? TimeSpan.FromSeconds(value)
            : throw new SettingsException(string.Create(CultureInfo.InvariantCulture, $"Backend:TimeoutSeconds '{seconds}' is not a number of seconds from {ShortestTimeoutSeconds} to {LongestTimeoutSeconds}"), new FormatException(seconds));
    }

    private static bool AllowInsecureHttp(string? allow) =>
        string.IsNullOrWhiteSpace(allow) ? false
        : bool.TryParse(allow, out var allowed) ? allowed
        : throw new SettingsException($"Backend:AllowInsecureHttp '{allow}' is not true or false", new FormatException(allow));

    private static void RefuseUnknown(IReadOnlyList<string> options)
    {
        foreach (var option in options.Where(option => option.StartsWith("--", StringComparison.Ordinal)))
        {
            if (!Known.Contains(option[2..].Split('=', ':')[0]))
            {
                throw new ArgumentException($"unknown option '{option}'");
            }
        }
    }
}
