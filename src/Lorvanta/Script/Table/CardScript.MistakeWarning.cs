using System.Globalization;

namespace Lorvanta.Script;

/// <summary>
/// The mistake warning, off unless chosen in the settings: before the draw, a hold that gives up more than the chosen
/// return per coin bet against the best hold is named under the cards, and the draw waits for a second DRAW with the
/// same holds. It needs the coach's sums, asked for off the main thread when it is on; until they are there it
/// says nothing rather than hold up the draw.
/// </summary>
public sealed partial class CardScript
{
    /// <summary>The limits the switch steps through, in hundredths of a coin per coin bet; 0 is off.</summary>
    public static readonly int[] WarningLimits = [0, 10, 25, 50];

    // The holds the warning was shown for, so a second DRAW with them draws.
    private int? warnedHolds;

    /// <summary>Steps the warning: off, then over 0.10, 0.25 and 0.50 a coin bet, then off again.</summary>
    public void SwitchMistakeWarning()
    {
        PlayIfSoundOn("klik");
        var at = Array.IndexOf(WarningLimits, PlayerPrefs.GetInt(PrefKeys.MistakeWarning));
        PlayerPrefs.SetInt(PrefKeys.MistakeWarning, WarningLimits[(at + 1) % WarningLimits.Length]);
        StartMistakeWarning();
    }

    private void StartMistakeWarning()
    {
        var limit = PlayerPrefs.GetInt(PrefKeys.MistakeWarning);
        warnSwitch.Text = limit == 0 ? "WARN ME: OFF" : string.Create(CultureInfo.InvariantCulture, $"WARN OVER {limit / 100.0:F2}");
        if (limit != 0)
        {
            PrepareCoach();
        }
    }

    /// <summary>True when the draw should wait: the warning is on and this hold gives up more than its limit, not yet shown.</summary>
    private bool WarnBeforeDraw()
    {
        var limit = PlayerPrefs.GetInt(PrefKeys.MistakeWarning);
        int[] deal = [.. cards];
        var holds = 0;
        for (var position = 1; position <= Positions; position++)
        {
            holds |= HoldFlag(position) == 1 ? 1 << (position - 1) : 0;
        }

        if (limit == 0 || coachSums is not { } sums || z == 0 || !prvo_delljenje || !CardCodes.IsHand(deal) || warnedHolds == holds)
        {
            return false;
        }

        var best = sums.Best(deal);
        var gap = best.Expected - sums.Expected(deal, holds);
        if (gap <= limit / 100.0)
        {
            return false;
        }

        warnedHolds = holds;
        PlayIfSoundOn("promasaj");
        mistakeWarning.Text = string.Create(CultureInfo.InvariantCulture, $"This hold gives up {gap:F2} a coin bet: the best holds {HoldNames(deal, best)}. DRAW again to draw anyway.");
        mistakeWarning.SetActive(true);
        return true;
    }

    private void HideMistakeWarning()
    {
        warnedHolds = null;
        mistakeWarning.SetActive(false);
    }
}
