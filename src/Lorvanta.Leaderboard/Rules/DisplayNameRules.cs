using System.Globalization;
using System.Text;

namespace Lorvanta.Leaderboard.Rules;

/// <summary>
/// Display names are shown to every player, so they are held to a plain shape: trimmed, NFKC-normalised,
/// 3 to 25 characters of letters, digits, spaces and <c>- _ .</c>. Quotes, semicolons and other
/// punctuation are refused rather than stored, so a name never reads as markup or a query.
/// </summary>
internal static class DisplayNameRules
{
    public const int MinLength = 3;
    public const int MaxLength = 25;

    public static string Normalize(string? name)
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
