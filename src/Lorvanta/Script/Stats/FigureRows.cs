using System.Globalization;

namespace Lorvanta.Script;

/// <summary>The rows of the trainer's figures as the page shows them, one number a row, and a mistake as a line.</summary>
public static class FigureRows
{
    public const int Count = 15;

    public static string SessionName(int row) => string.Create(CultureInfo.InvariantCulture, $"figSession{row}");

    public static string AllTimeName(int row) => string.Create(CultureInfo.InvariantCulture, $"figAllTime{row}");

    /// <summary>The figure of a row: whole coins and counts as digits, shares as per cent, "-" where nothing is counted yet.</summary>
    public static string Text(int row, PlayFigures figures)
    {
        ArgumentNullException.ThrowIfNull(figures);
        return row switch
        {
            1 => Whole(figures.Hands),
            2 => Whole(figures.TableBet),
            3 => Whole(figures.TableWon),
            4 => Share(figures.TableReturn),
            5 => Share(figures.PlayShare),
            6 => Share(figures.ExpectedReturn),
            7 => figures.Valued == 0 ? "-" : Whole(figures.Mistakes),
            8 => figures.GivenUpPer100Hands is { } given ? given.ToString("F2", CultureInfo.InvariantCulture) : "-",
            9 => Whole(figures.Runs),
            10 => Whole(figures.RightGuesses),
            11 => Whole(figures.TenthCards),
            12 => Whole(figures.TakeHalves),
            13 => Whole(figures.Staked),
            14 => Whole(figures.BroughtBack),
            15 => Share(figures.OverallReturn),
            _ => throw new ArgumentOutOfRangeException(nameof(row), row, "the page has 15 rows"),
        };
    }

    /// <summary>"1. Q♣ Jo 10♠ A♥ K♣, bet 30: held Q♣ A♥, best Jo A♥ K♣, cost 12.34".</summary>
    public static string MistakeText(int place, Mistake mistake)
    {
        ArgumentNullException.ThrowIfNull(mistake);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{place}. {Cards(mistake.Dealt)}, BET {mistake.Bet}: COST {mistake.Cost:F2}\n    HELD {Hold(mistake.Dealt, mistake.Held)}, BEST {Hold(mistake.Dealt, mistake.Best)}");
    }

    private static string Whole(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Share(double? percent) => percent is { } value ? value.ToString("F2", CultureInfo.InvariantCulture) + "%" : "-";

    private static string Cards(IEnumerable<int> codes) => string.Join(' ', codes.Select(CardWords.Shown));

    private static string Hold(int[] dealt, int positions) => positions == 0 ? "NOTHING" : Cards(CardWords.Held(dealt, positions));
}
