using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>
/// The last 10,000 hands played, kept in the store so they outlive the process: in 101 texts of 100 hands
/// (HandLog1 to HandLog101, hands apart by a space), the oldest text started afresh when they are all full, so
/// a hand costs one short text to write and the last 10,000 are always there. HandLogCount counts every hand
/// ever logged; hand n (from 0) is the (n mod 100)-th of text (n / 100) mod 101 + 1.
/// </summary>
public static class HandLog
{
    public const int HandsPerText = 100;
    public const int Capacity = 10000;

    // One text more than the hands kept fill, so the text started afresh never holds one of them.
    public const int Texts = (Capacity / HandsPerText) + 1;
    public const string CountKey = "HandLogCount";

    private static readonly string[] TextKeys = NumberedKeys.Spell("HandLog", Texts);

    public static string TextKey(int number) => NumberedKeys.Of(TextKeys, "HandLog", number);

    /// <summary>How many hands were ever logged: the number the next hand gets.</summary>
    public static int Count(IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.GetInt(CountKey);
    }

    public static void Append(IPreferenceStore prefs, LoggedHand hand)
    {
        var number = Count(prefs);
        if (number == int.MaxValue)
        {
            return;
        }

        var key = TextKey(TextOf(number));
        var before = number % HandsPerText == 0 ? "" : prefs.GetString(key);
        prefs.SetString(key, before.Length == 0 ? hand.Format() : string.Concat(before, " ", hand.Format()));
        prefs.SetInt(CountKey, number + 1);
    }

    /// <summary>The logged hands from number <paramref name="first"/> on that the log still holds, oldest first, each with its number.</summary>
    public static IReadOnlyList<(int Number, LoggedHand Hand)> From(IPreferenceStore prefs, int first) => Read(Take(prefs), first);

    /// <summary>The log's texts as the store holds them now: cheap, so the reading (<see cref="Read"/>) can be done off the frame.</summary>
    public static (int Count, string[] Texts) Take(IPreferenceStore prefs)
    {
        var texts = new string[Texts + 1];
        for (var number = 1; number <= Texts; number++)
        {
            texts[number] = prefs.GetString(TextKey(number));
        }

        return (Count(prefs), texts);
    }

    /// <summary>The hands from number <paramref name="first"/> on in texts taken from the log, oldest first, each with its number.</summary>
    public static IReadOnlyList<(int Number, LoggedHand Hand)> Read((int Count, string[] Texts) log, int first)
    {
        var (count, texts) = log;
        ArgumentNullException.ThrowIfNull(texts);
        first = Math.Max(first, Math.Max(0, count - Capacity));
        var hands = new List<(int, LoggedHand)>(Math.Max(0, count - first));
        var number = first - (first % HandsPerText);
        while (number < count)
        {
            var words = (texts[TextOf(number)] ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var i = 0; i < HandsPerText && number < count; i++, number++)
            {
                // A text cut short or damaged loses its own hands, never the numbering of the rest.
                if (number >= first && i < words.Length && LoggedHand.Parse(words[i]) is { } hand)
                {
                    hands.Add((number, hand));
                }
            }
        }

        return hands;
    }

    /// <summary>The last <paramref name="count"/> hands the log holds, oldest first.</summary>
    public static IReadOnlyList<(int Number, LoggedHand Hand)> Last(IPreferenceStore prefs, int count) =>
        From(prefs, Count(prefs) - count);

    private static int TextOf(int number) => ((number / HandsPerText) % Texts) + 1;
}
