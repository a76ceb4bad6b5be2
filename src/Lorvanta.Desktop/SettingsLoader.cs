using Lorvanta.Platform.Engine;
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

    public static GameSettings Load(string folder, IReadOnlyList<string> options)
    {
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
            throw new ArgumentException($"the settings cannot be read: {ex.Message}", ex);
        }

        var known = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
        {
            nameof(GameSettings.StorePage), nameof(GameSettings.OtherGames), nameof(GameSettings.InterstitialAdUnit), nameof(GameSettings.RewardedAdUnit), BackendSection,
        };
        foreach (var option in options.Where(option => option.StartsWith("--", StringComparison.Ordinal)))
        {
            var name = option[2..].Split('=', ':')[0];
            if (!known.Contains(name))
            {
                throw new ArgumentException($"unknown option '{option}'");
            }
        }

        var backendUrl = configuration[$"{BackendSection}:Url"] ?? string.Empty;
        Backend.BackendChoice.ServerAddress(backendUrl);
        return new GameSettings
        {
            StorePage = configuration[nameof(GameSettings.StorePage)] ?? string.Empty,
            InterstitialAdUnit = configuration[nameof(GameSettings.InterstitialAdUnit)] ?? string.Empty,
            RewardedAdUnit = configuration[nameof(GameSettings.RewardedAdUnit)] ?? string.Empty,
            BackendUrl = backendUrl,
            OtherGames = [.. Enumerable.Range(0, GameSettings.OtherGameCount).Select(i => configuration[$"{nameof(GameSettings.OtherGames)}:{i}"] ?? string.Empty)],
        };
    }
}
