/*
 * Expands a picture entry into names: one without the separator comes back unchanged, while a
 * range is split at its first separator and counted out. The checks run when Expand is called, and
 * only the numbering is lazy.
 */
using System.Globalization;

namespace Lorvanta.Engine;

/// <summary>A layout's picture entry: one name, or "Image1..Image56" for every number between, both ends included.</summary>
internal static class PictureRange
{
    private const string Separator = "..";

    public static IEnumerable<string> Expand(string entry, string layoutName)
    {
        var split = entry.IndexOf(Separator, StringComparison.Ordinal);
        if (split < 0)
        {
            return [entry];
        }

        var (first, last) = (entry[..split], entry[(split + Separator.Length)..]);
        // Trimming trailing digits leaves the shared prefix; an equal length means the first name
        // has no number.
        var prefix = first.TrimEnd("0123456789".ToCharArray());
        if (prefix.Length == first.Length || !last.StartsWith(prefix, StringComparison.Ordinal)
            || !int.TryParse(first.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var from)
            || !int.TryParse(last.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var to)
            || to < from)
        {
            throw new LayoutException($"{layoutName}: picture range '{entry}' should read like Image1..Image56");
        }

        // Numbers are written without padding, so "Image01..Image03" gives Image1, Image2, Image3.
        return Enumerable.Range(from, to - from + 1).Select(number => prefix + number.ToString(CultureInfo.InvariantCulture));
    }
}
