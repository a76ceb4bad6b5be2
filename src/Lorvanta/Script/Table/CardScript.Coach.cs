using System.Globalization;
using Lorvanta.Analysis;
using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>
/// The coach, off unless switched on in the settings panel: after the first deal a star on each card of the hold
/// with the highest expected return; after the draw, a line naming that hold when the player's holds gave up return.
/// The hold sums it reads are built once per process, off the main thread; until they arrive it says nothing.
/// </summary>
public sealed partial class CardScript
{
    // A smaller gap would read "+0.00", which tells the player nothing.
    private const double NoticeableGap = 0.005;

    private static readonly string[] RankNames = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    private HoldSums? coachSums;
    private bool coachSumsAsked;
    private bool coaching;

    // The first deal the stars were given for, its best hold, and what the player held at the draw.
    private int[]? coachedDeal;
    private HoldChoice coachedBest;
    private int heldAtDraw;

    /// <summary>Switches the coach on.</summary>
    public void coachon() => SwitchCoach(1);

    /// <summary>Switches the coach off.</summary>
    public void coachoff() => SwitchCoach(0);

    private void StartCoach()
    {
        coaching = PlayerPrefs.GetInt(PrefKeys.Coach) == 1;
        coachOn.SetActive(!coaching);
        coachOff.SetActive(coaching);
        if (coaching)
        {
            PrepareCoach();
        }
    }

    private void SwitchCoach(int on)
    {
        PlayIfSoundOn("klik");
        PlayerPrefs.SetInt(PrefKeys.Coach, on);
        StartCoach();
        if (!coaching)
        {
            HideCoach();
            coachedDeal = null;
        }
    }

    private void PrepareCoach()
    {
        var shared = Engine.PerGame.Get<CoachSums>();
        coachSums ??= shared.IfBuilt;
        if (coachSums is not null || coachSumsAsked)
        {
            return;
        }

        coachSumsAsked = true;
        RunInBackground(shared.Build, CoachReady);
    }

    private void CoachReady(HoldSums sums)
    {
        coachSums = sums;
        ValueWaitingHands();
        // Sums that arrive while the player is still choosing holds star this deal's best hold.
        if (z != 0 && prvo_delljenje && draw.ActiveSelf)
        {
            CoachFirstDeal();
        }
    }

    /// <summary>Stars the cards of the best hold of the first deal on the table.</summary>
    private void CoachFirstDeal()
    {
        int[] deal = [.. cards];
        // A reveal called with no deal behind it leaves codes that are not a hand: there is nothing to advise.
        if (!coaching || coachSums is null || !CardCodes.IsHand(deal))
        {
            return;
        }

        coachedDeal = deal;
        coachedBest = coachSums.Best(coachedDeal);
        for (var position = 1; position <= Positions; position++)
        {
            CoachStar(position).SetActive((coachedBest.Positions & (1 << (position - 1))) != 0);
        }
    }

    /// <summary>Remembers the holds the player draws with; the stars go, since the cards they marked may go too.</summary>
    private void CoachAtDraw()
    {
        heldAtDraw = 0;
        for (var position = 1; position <= Positions; position++)
        {
            heldAtDraw |= HoldFlag(position) == 1 ? 1 << (position - 1) : 0;
        }

        HideCoach();
    }

    /// <summary>After the draw, names the best hold when the player's holds gave up return.</summary>
    private void CoachFinalHand()
    {
        if (!coaching || coachSums is null || coachedDeal is not { } deal)
        {
            return;
        }

        coachedDeal = null;
        var gap = coachedBest.Expected - coachSums.Expected(deal, heldAtDraw);
        if (gap < NoticeableGap)
        {
            return;
        }

        coachLine.Text = string.Create(CultureInfo.InvariantCulture, $"Best hold: {HoldNames(deal, coachedBest)}, +{gap:F2} coins per coin bet");
        coachLine.SetActive(true);
    }

    private void HideCoach()
    {
        HideMistakeWarning();
        for (var position = 1; position <= Positions; position++)
        {
            CoachStar(position).SetActive(false);
        }

        coachLine.SetActive(false);
    }

    private void ShowReturnFigures()
    {
        var figures = ReturnFigures.Embedded;
        returnFigures.Text = figures.AutoHoldLine + "\n" + figures.BestHoldLine;
    }

    /// <summary>The held cards by rank, left to right: "K K Jo"; "nothing" for drawing five new cards.</summary>
    private static string HoldNames(int[] deal, HoldChoice hold)
    {
        var names = new List<string>(Positions);
        foreach (var position in hold.HeldPositions())
        {
            var code = deal[position - 1];
            names.Add(code == CardCodes.Joker ? "Jo" : RankNames[CardCodes.RankOf(code)]);
        }

        return names.Count == 0 ? "nothing" : string.Join(' ', names);
    }

    private Node CoachStar(int position) => position switch
    {
        1 => coachStar1,
        2 => coachStar2,
        3 => coachStar3,
        4 => coachStar4,
        _ => coachStar5,
    };
}
