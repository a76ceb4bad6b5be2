using System.Globalization;

namespace Lorvanta.Backend;

/// <summary>The player's country from the system's region setting, as an ISO 3166-1 two-letter code, or null.</summary>
public static class SystemCountry
{
    /// <summary>The POSIX locale variables in the order that decides the messages' locale.</summary>
    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    public static string? Detect() => Detect(Environment.GetEnvironmentVariable) ?? FromRegionInfo();

    /// <summary>The territory of the first locale variable that is set, such as GB from en_GB.UTF-8.</summary>
    public static string? Detect(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        var locale = LocaleVariables.Select(variable).FirstOrDefault(value => !string.IsNullOrEmpty(value));
        return locale is null ? null : FromLocale(locale);
    }

    public static string? FromLocale(string locale)
    {
        ArgumentNullException.ThrowIfNull(locale);
        var name = locale.Split('.', '@')[0];
        var separator = name.IndexOfAny(['_', '-']);
        return separator < 0 ? null : AsCountryCode(name[(separator + 1)..]);
    }

    /// <summary>The code in upper case when ISO 3166-1 assigns it (the board refuses any other); a locale such as
    /// en_XX or the invariant region names no country.</summary>
    public static string? AsCountryCode(string code) => Lorvanta.Leaderboard.Rules.CountryCodes.Assigned(code);

    private static string? FromRegionInfo()
    {
        try
        {
            return AsCountryCode(RegionInfo.CurrentRegion.TwoLetterISORegionName);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
