using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>The keys the menu writes on a first launch, in the order it writes them.</summary>
public static class PreferenceDefaults
{
    public const string StartingLabel = "POCETNI";

    public static IReadOnlyList<(string Key, object Value)> InOrder { get; } =
    [
        (PrefKeys.Kredit, 500),
        (PrefKeys.Dobitnistring, StartingLabel),
        (PrefKeys.Ulog, 10),
        (PrefKeys.Ulogpocetni, 10),
        (PrefKeys.HoldOn, 1),
        (PrefKeys.Par, 0),
        (PrefKeys.DvaPara, 0),
        (PrefKeys.Triling, 0),
        (PrefKeys.Street, 0),
        (PrefKeys.Flush, 0),
        (PrefKeys.FullHouse, 0),
        (PrefKeys.Poker, 0),
        (PrefKeys.StreetFlush, 0),
        (PrefKeys.FlushRoyal, 0),
        (PrefKeys.Five, 0),
        (PrefKeys.Score, 0),
        (PrefKeys.Reklama, 0),
        (PrefKeys.Sound, 1),
        (PrefKeys.Coach, 0),
        (PrefKeys.FourColours, 0),
    ];

    /// <summary>Writes each default whose key is missing; a key that exists keeps its value, whatever it is.</summary>
    public static void WriteMissing(IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        foreach (var (key, value) in InOrder)
        {
            if (prefs.HasKey(key))
            {
                continue;
            }

            if (value is string text)
            {
                prefs.SetString(key, text);
            }
            else
            {
                prefs.SetInt(key, (int)value);
            }
        }
    }
}
