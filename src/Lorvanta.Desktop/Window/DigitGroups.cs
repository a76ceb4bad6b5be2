using System.Text;

namespace Lorvanta.Desktop.Window;

/// <summary>
/// Numbers as the player reads them, grouped in thousands ("11,000,000"): done as the window draws, so the texts
/// the game sets (and the state dump shows) stay plain digits. A run of four or more digits is grouped when it
/// stands as a number: at the start or after a space, sign or bracket, and at the end or before a space, "%",
/// ":" or ")". A run inside a word, a decimal ("0.8412") or a path ("/2027/") is left as it is.
/// </summary>
public static class DigitGroups
{
    public static string Group(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!NeedsGrouping(text))
        {
            return text;
        }

        var grouped = new StringBuilder(text.Length + 8);
        var i = 0;
        while (i < text.Length)
        {
            if (!char.IsAsciiDigit(text[i]))
            {
                grouped.Append(text[i++]);
                continue;
            }

            var end = i;
            while (end < text.Length && char.IsAsciiDigit(text[end]))
            {
                end++;
            }

            var run = text.AsSpan(i, end - i);
            if (run.Length >= 4 && StandsBefore(text, i) && StandsAfter(text, end))
            {
                var head = run.Length % 3 == 0 ? 3 : run.Length % 3;
                grouped.Append(run[..head]);
                for (var at = head; at < run.Length; at += 3)
                {
                    grouped.Append(',').Append(run.Slice(at, 3));
                }
            }
            else
            {
                grouped.Append(run);
            }

            i = end;
        }

        return grouped.ToString();
    }

    private static bool NeedsGrouping(string text)
    {
        var run = 0;
        foreach (var letter in text)
        {
            run = char.IsAsciiDigit(letter) ? run + 1 : 0;
            if (run >= 4)
            {
                return true;
            }
        }

        return false;
    }

    private static bool StandsBefore(string text, int start) => start == 0 || text[start - 1] is ' ' or '+' or '-' or '(' or '\n' or '\u2212';

    private static bool StandsAfter(string text, int end) => end == text.Length || text[end] is ' ' or '%' or ':' or ')' or '\n';
}
