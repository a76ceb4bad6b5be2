using System.Globalization;

namespace Lorvanta.Script;

/// <summary>The coach's verdict on a first deal: the hold with the highest return, its worth and that of the player's hold, per coin bet.</summary>
public readonly record struct BestHold(int Positions, double Worth, double PlayersWorth);

/// <summary>
/// One hand played, as the recall keeps it: the five dealt cards, the positions held (bit p-1 for position p),
/// the final five, the hand paid (null for none), the coins it won, the bet, and the coach's best hold when the
/// coach was on. Stored as one line of text, "v1 dealt=.. held=.. final=.. hand=.. won=.. bet=.. [best=..]".
/// </summary>
public sealed record HandRecord(int[] Dealt, int Held, int[] Final, PayingHand? Hand, int Won, int Bet, BestHold? Best)
{
    private const string Version = "v1";

    public bool IsHeld(int position) => (Held & (1 << (position - 1))) != 0;

    public string Format()
    {
        // Written at every draw and every settled hand: built in one buffer on the stack.
        var hand = Hand is { } paid ? (int)paid : -1;
        return Best is { } best
            ? string.Create(CultureInfo.InvariantCulture, stackalloc char[256], $"{Version} dealt={new CodeList(Dealt)} held={Held} final={new CodeList(Final)} hand={hand} won={Won} bet={Bet} best={best.Positions}:{best.Worth:R}:{best.PlayersWorth:R}")
            : string.Create(CultureInfo.InvariantCulture, stackalloc char[256], $"{Version} dealt={new CodeList(Dealt)} held={Held} final={new CodeList(Final)} hand={hand} won={Won} bet={Bet}");
    }

    /// <summary>The record a stored text holds; null for a text that is not one (empty, cut short, from a later version).</summary>
    public static HandRecord? Parse(string? text)
    {
        var words = (text ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 7 || words[0] != Version)
        {
            return null;
        }

        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var word in words.Skip(1))
        {
            var equals = word.IndexOf('=', StringComparison.Ordinal);
            if (equals <= 0)
            {
                return null;
            }

            fields[word[..equals]] = word[(equals + 1)..];
        }

        if (Cards(fields, "dealt") is not { } dealt || Cards(fields, "final") is not { } final
            || Number(fields, "held") is not { } held || held is < 0 or >= 32
            || Number(fields, "hand") is not { } hand || hand < -1 || hand >= PayingHands.All.Count
            || Number(fields, "won") is not { } won || won < 0 || Number(fields, "bet") is not { } bet || bet < 0)
        {
            return null;
        }

        BestHold? best = null;
        if (fields.TryGetValue("best", out var verdict))
        {
            var parts = verdict.Split(':');
            if (parts.Length != 3 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var positions) || positions >= 32
                || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var worth)
                || !double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var players))
            {
                return null;
            }

            best = new BestHold(positions, worth, players);
        }

        return new HandRecord(dealt, held, final, hand == -1 ? null : (PayingHand)hand, won, bet, best);
    }

    private static int? Number(Dictionary<string, string> fields, string name) =>
        fields.TryGetValue(name, out var text) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : null;

    private static int[]? Cards(Dictionary<string, string> fields, string name)
    {
        if (!fields.TryGetValue(name, out var text))
        {
            return null;
        }

        var codes = new List<int>(CardCodes.HandSize);
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var code))
            {
                return null;
            }

            codes.Add(code);
        }

        int[] hand = [.. codes];
        return CardCodes.IsHand(hand) ? hand : null;
    }
}

/// <summary>Card codes written as the recall keeps them, "3,17,0,52,8", straight into the text being built.</summary>
internal readonly struct CodeList(int[] codes) : ISpanFormattable
{
    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider)
    {
        charsWritten = 0;
        for (var i = 0; i < codes.Length; i++)
        {
            if (i > 0)
            {
                if (charsWritten == destination.Length)
                {
                    return false;
                }

                destination[charsWritten++] = ',';
            }

            if (!codes[i].TryFormat(destination[charsWritten..], out var written, default, CultureInfo.InvariantCulture))
            {
                return false;
            }

            charsWritten += written;
        }

        return true;
    }

    public string ToString(string? format, IFormatProvider? formatProvider) => string.Create(CultureInfo.InvariantCulture, $"{this}");

    public override string ToString() => ToString(null, null);
}
