namespace Lorvanta.Leaderboard.Rules;

/// <summary>Checks of what a login carries: the device's identifier and an optional ISO 3166-1 country code.</summary>
internal static class LoginRules
{
    public const int MaxCustomIdLength = 100;

    public static string CustomId(string? customId)
    {
        if (string.IsNullOrWhiteSpace(customId))
            throw LeaderboardException.BadInput("customId is required.");
        if (customId.Length > MaxCustomIdLength)
            throw LeaderboardException.BadInput($"customId has at most {MaxCustomIdLength} characters.");
        if (customId.Any(char.IsControl))
            throw LeaderboardException.BadInput("customId may not hold control characters.");
        return customId;
    }

    /// <summary>Null or empty means no country; anything else must be two letters, kept in upper case.</summary>
    public static string? Country(string? country)
    {
        if (string.IsNullOrEmpty(country))
            return null;
        if (country.Length != 2 || !char.IsAsciiLetter(country[0]) || !char.IsAsciiLetter(country[1]))
            throw LeaderboardException.BadInput("country is a two-letter ISO 3166-1 code.");
        return country.ToUpperInvariant();
    }
}
