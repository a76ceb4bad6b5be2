using System.Globalization;

namespace Lorvanta.Script;

/// <summary>Store keys that end in a number, such as "Recall1" to "Recall10", spelled once.</summary>
internal static class NumberedKeys
{
    /// <summary>The keys from 1 to <paramref name="count"/>, at their own number (index 0 unused).</summary>
    public static string[] Spell(string prefix, int count) =>
        [.. Enumerable.Range(0, count + 1).Select(number => Name(prefix, number))];

    /// <summary>The key of that number: from the spelled ones when it is among them.</summary>
    public static string Of(string[] spelled, string prefix, int number) =>
        number >= 1 && number < spelled.Length ? spelled[number] : Name(prefix, number);

    private static string Name(string prefix, int number) => prefix + number.ToString(CultureInfo.InvariantCulture);
}
