using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>The last hands played, kept in the store under Recall1 (newest) to Recall10 so they outlive the process.</summary>
public static class HandRecall
{
    public const int Slots = 10;

    /// <summary>Puts a hand at the front; the oldest of ten drops out.</summary>
    public static void Push(IPreferenceStore prefs, HandRecord hand)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(hand);
        for (var slot = Slots; slot > 1; slot--)
        {
            if (prefs.HasKey(PrefKeys.Recall(slot - 1)))
            {
                prefs.SetString(PrefKeys.Recall(slot), prefs.GetString(PrefKeys.Recall(slot - 1)));
            }
        }

        prefs.SetString(PrefKeys.Recall(1), hand.Format());
    }

    /// <summary>The kept hands, newest first; a slot that holds no readable hand is left out.</summary>
    public static IReadOnlyList<HandRecord> Read(IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var hands = new List<HandRecord>(Slots);
        for (var slot = 1; slot <= Slots; slot++)
        {
            if (prefs.HasKey(PrefKeys.Recall(slot)) && HandRecord.Parse(prefs.GetString(PrefKeys.Recall(slot))) is { } hand)
            {
                hands.Add(hand);
            }
        }

        return hands;
    }
}
