using System.Globalization;
using System.Text;

namespace Lorvanta.Leaderboard.Rules;

/// <summary>
/// Display names are shown to every player, so they are held to a plain shape: trimmed, NFKC-normalised,
/// 3 to 25 characters of letters, digits, spaces and <c>- _ .</c>. Quotes, semicolons and other
/// punctuation are refused rather than stored, so a name never reads as markup or a query. On top, a name may not
/// impersonate: Unicode's identifier security checks (<see cref="UnicodeSecurity"/>) refuse invisible and filler
/// characters, mixed scripts and mixed digits, at most two combining marks sit on a letter, and the name's look-alike
/// keys (<see cref="Keys"/>) must differ from every other player's and from the reserved words.
/// </summary>
internal static class DisplayNameRules
{
    public const int MinLength = 3;
    public const int MaxLength = 25;
    private const int MaxMarksOnALetter = 2;

    /// <summary>Names of the studio, the game and its staff, by their look-alike keys.</summary>
    private static readonly Lazy<HashSet<string>> ReservedKeys = new(() =>
        ((string[])["admin", "administrator", "moderator", "mod", "support", "staff", "system", "official", "lorvanta", "kestrelwick", "root", "owner", "developer", "help"])
        .SelectMany(word => Keys(word).All).ToHashSet(StringComparer.Ordinal));

    /// <summary>The checked, normalised name and its look-alike keys; refused names throw with the reason.</summary>
    public static (string Name, NameKeys Keys) Check(string? name)
    {
        var normalized = Normalize(name);
        if (MarksOnOneLetter(normalized) > MaxMarksOnALetter)
            throw LeaderboardException.BadInput($"A display name carries at most {MaxMarksOnALetter} combining marks on a letter.");
        var security = UnicodeSecurity.Instance.Check(Letters(normalized));
        if (security != UnicodeSecurity.Failure.None)
            throw LeaderboardException.BadInput(SecurityRefusal(security));
        var keys = Keys(normalized);
        if (keys.All.Any(ReservedKeys.Value.Contains))
            throw LeaderboardException.Conflict("This display name looks like a name of the game's staff; choose another.");
        return (normalized, keys);
    }

    /// <summary>The confusable skeletons of the name without its separators, case-folded before and after mapping: two
    /// names that read alike (Latin a and Cyrillic а, ADMIN and admin, BiII and Bill, "Ad min" and "admin") share one.</summary>
    public static NameKeys Keys(string name)
    {
        var letters = Letters(name);
        return new NameKeys(UnicodeSecurity.Instance.FoldedSkeleton(letters), UnicodeSecurity.Instance.SkeletonFolded(letters));
    }

    /// <summary>The keys of a stored name, or null when the text cannot be mapped.</summary>
    public static NameKeys? KeysOrNone(string name)
    {
        try
        {
            return Keys(name);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string Normalize(string? name)
    {
        if (name is null)
            throw LeaderboardException.BadInput("displayName is required.");
        if (name.Length > MaxLength * 8)
            throw LeaderboardException.BadInput($"A display name has at most {MaxLength} characters.");

        string normalized;
        try
        {
            normalized = name.Normalize(NormalizationForm.FormKC).Trim();
        }
        catch (ArgumentException)
        {
            throw LeaderboardException.BadInput("The display name is not valid text.");
        }

        var length = 0;
        foreach (var rune in normalized.EnumerateRunes())
        {
            length++;
            if (!IsAllowed(rune))
                throw LeaderboardException.BadInput(Refusal(rune));
        }

        if (length < MinLength || length > MaxLength)
            throw LeaderboardException.BadInput($"A display name has {MinLength} to {MaxLength} characters.");
        return normalized;
    }

    private static string Letters(string name) => string.Concat(name.Where(c => c is not (' ' or '-' or '_' or '.')));

    // Counted decomposed, so that a mark composed into its letter counts too.
    private static int MarksOnOneLetter(string name)
    {
        var most = 0;
        var run = 0;
        foreach (var rune in name.Normalize(NormalizationForm.FormD).EnumerateRunes())
        {
            run = Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark ? run + 1 : 0;
            most = Math.Max(most, run);
        }

        return most;
    }

    private static string SecurityRefusal(UnicodeSecurity.Failure failure) =>
        failure.HasFlag(UnicodeSecurity.Failure.NotAnIdentifierCharacter) ? "A display name may not hold invisible, filler or restricted characters."
        : failure.HasFlag(UnicodeSecurity.Failure.MixedScripts) ? "A display name is written in one script (Han with Hiragana and Katakana, or with Hangul, counts as one)."
        : failure.HasFlag(UnicodeSecurity.Failure.MixedNumbers) ? "A display name uses the digits of one script."
        : "A display name may not repeat or hide a mark on a letter.";

    private static bool IsAllowed(Rune rune)
    {
        if (rune.Value is ' ' or '-' or '_' or '.')
            return true;
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
                or UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.DecimalDigitNumber => true,
            _ => false,
        };
    }

    private static string Refusal(Rune rune)
    {
        var category = Rune.GetUnicodeCategory(rune);
        return category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned
            ? "A display name may not hold control, format or unassigned characters."
            : "A display name holds only letters, digits, spaces and - _ .";
    }
}

/// <summary>A name's two look-alike keys; each is unique among players.</summary>
internal readonly record struct NameKeys(string Folded, string Shape)
{
    public string[] All => [Folded, Shape];
}
