namespace Lorvanta.Leaderboard.Rules;

/// <summary>Checks of what a login carries: the device's identifier and an optional ISO 3166-1 country code.</summary>
internal static class LoginRules
{
    public const int MinCustomIdLength = 16;
    public const int MaxCustomIdLength = 100;

    /// <summary>A device identifier is 16 to 100 characters of <c>A-Z a-z 0-9 _ -</c> (the game's is 32 hex digits).</summary>
    public static string CustomId(string? customId)
    {
        if (string.IsNullOrEmpty(customId))
            throw LeaderboardException.BadInput("customId is required.");
        if (customId.Length is < MinCustomIdLength or > MaxCustomIdLength || !customId.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            throw LeaderboardException.BadInput($"customId is {MinCustomIdLength} to {MaxCustomIdLength} characters of A-Z a-z 0-9 _ -.");
        return customId;
    }

    /// <summary>Null or empty means no country; anything else must be an assigned ISO 3166-1 code, kept in upper case.</summary>
    public static string? Country(string? country)
    {
        if (string.IsNullOrEmpty(country))
            return null;
        return CountryCodes.Assigned(country) ?? throw LeaderboardException.BadInput("country is an assigned two-letter ISO 3166-1 code, or empty.");
    }
}
