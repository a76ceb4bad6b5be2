using System.Globalization;
using System.Text;

namespace Lorvanta.Script;

/// <summary>
/// What a stretch of play added up to (the session since its reset, or all time): the hands and their coins at the
/// table, the worth of the holds played and of the best holds, the mistakes, and the double-up's record. Kept as one
/// line of text, "v1 hands=.. bet=.. ...", read back whole or not at all.
/// </summary>
public sealed class PlayFigures
{
    public const int WorstKept = 5;
    private const string Version = "v1";

    private readonly List<Mistake> worst = [];

    /// <summary>The first hand of the log this stretch counts (the session's starts at its reset).</summary>
    public int FirstHand { get; init; }

    public long Hands { get; private set; }
    public long TableBet { get; private set; }
    public long TableWon { get; private set; }

    /// <summary>The hands whose holds were valued (a hand is valued once the coach's sums are there).</summary>
    public long Valued { get; private set; }
    public long ValuedBet { get; private set; }

    /// <summary>Coins the holds played were worth on average, summed; and those of the best holds.</summary>
    public double PlayedWorth { get; private set; }
    public double BestWorth { get; private set; }

    public long Mistakes { get; private set; }
    public double GivenUp { get; private set; }

    public long Runs { get; private set; }
    public long RightGuesses { get; private set; }
    public long TenthCards { get; private set; }
    public long TakeHalves { get; private set; }
    public long Staked { get; private set; }
    public long BroughtBack { get; private set; }

    /// <summary>The costliest mistakes, costliest first.</summary>
    public IReadOnlyList<Mistake> Worst => worst;

    public void AddHand(int bet, int won)
    {
        Hands++;
        TableBet += bet;
        TableWon += won;
    }

    /// <summary>Adds a hand's holds as valued: what the played hold and the best hold were worth per coin bet.</summary>
    public void AddValued(LoggedHand hand, int best, double bestWorth, double playedWorth, double noticeableGap)
    {
        Valued++;
        ValuedBet += hand.Bet;
        PlayedWorth += hand.Bet * playedWorth;
        BestWorth += hand.Bet * bestWorth;
        var gap = bestWorth - playedWorth;
        if (gap < noticeableGap)
        {
            return;
        }

        var cost = hand.Bet * gap;
        Mistakes++;
        GivenUp += cost;
        var at = worst.FindIndex(kept => kept.Cost < cost);
        if (at < 0 && worst.Count >= WorstKept)
        {
            return;
        }

        worst.Insert(at < 0 ? worst.Count : at, new Mistake(hand.Dealt, hand.Held, best, hand.Bet, cost));
        if (worst.Count > WorstKept)
        {
            worst.RemoveAt(WorstKept);
        }
    }

    public void AddRun(int stake)
    {
        Runs++;
        Staked += stake;
    }

    public void AddRightGuess(bool tenth)
    {
        RightGuesses++;
        TenthCards += tenth ? 1 : 0;
    }

    public void AddTakeHalf() => TakeHalves++;

    public void AddBroughtBack(long coins) => BroughtBack += Math.Max(0, coins);

    /// <summary>What the table paid per coin bet, in per cent; null before any hand.</summary>
    public double? TableReturn => TableBet == 0 ? null : 100.0 * TableWon / TableBet;

    /// <summary>
    /// What play brought into the credit per coin bet, in per cent: a win reaches the credit only from the double-up,
    /// so this is what it brought back against what the table took.
    /// </summary>
    public double? OverallReturn => TableBet == 0 ? null : 100.0 * BroughtBack / TableBet;

    /// <summary>The worth of the holds played as a share of the best holds', in per cent; null before a hand is valued.</summary>
    public double? PlayShare => BestWorth <= 0 ? null : 100.0 * PlayedWorth / BestWorth;

    /// <summary>The coins the holds played were expected to return per coin bet, in per cent.</summary>
    public double? ExpectedReturn => ValuedBet == 0 ? null : 100.0 * PlayedWorth / ValuedBet;

    public double? GivenUpPer100Hands => Valued == 0 ? null : 100.0 * GivenUp / Valued;

    public string Format()
    {
        // Written at every hand and every guess: the figures are built in one buffer on the stack.
        var figures = string.Create(
            CultureInfo.InvariantCulture,
            stackalloc char[512],
            $"{Version} from={FirstHand} hands={Hands} bet={TableBet} won={TableWon} valued={Valued} valuedbet={ValuedBet} played={PlayedWorth:R} best={BestWorth:R} mistakes={Mistakes} givenup={GivenUp:R} runs={Runs} right={RightGuesses} tenth={TenthCards} halves={TakeHalves} staked={Staked} back={BroughtBack}");
        if (worst.Count == 0)
        {
            return figures;
        }

        var text = new StringBuilder(figures, figures.Length + (worst.Count * 48));
        foreach (var mistake in worst)
        {
            text.Append(CultureInfo.InvariantCulture, $" worst={new CodeList(mistake.Dealt)}:{mistake.Held}:{mistake.Best}:{mistake.Bet}:{mistake.Cost:R}");
        }

        return text.ToString();
    }

    /// <summary>The figures a stored text holds; null for a text that is not a whole record of them.</summary>
    public static PlayFigures? Parse(string? text)
    {
        var words = (text ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0 || words[0] != Version)
        {
            return null;
        }

        var numbers = new Dictionary<string, string>(StringComparer.Ordinal);
        var mistakes = new List<Mistake>();
        foreach (var word in words.Skip(1))
        {
            var equals = word.IndexOf('=', StringComparison.Ordinal);
            if (equals <= 0)
            {
                return null;
            }

            var (name, value) = (word[..equals], word[(equals + 1)..]);
            if (name == "worst")
            {
                if (ParseMistake(value) is not { } mistake || mistakes.Count >= WorstKept)
                {
                    return null;
                }

                mistakes.Add(mistake);
            }
            else if (!numbers.TryAdd(name, value))
            {
                return null;
            }
        }

        long Whole(string name) => numbers.TryGetValue(name, out var value) && long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? number : -1;
        double Real(string name) => numbers.TryGetValue(name, out var value) && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number) && number >= 0 ? number : -1;

        var figures = new PlayFigures
        {
            FirstHand = (int)Math.Clamp(Whole("from"), -1, int.MaxValue),
            Hands = Whole("hands"),
            TableBet = Whole("bet"),
            TableWon = Whole("won"),
            Valued = Whole("valued"),
            ValuedBet = Whole("valuedbet"),
            PlayedWorth = Real("played"),
            BestWorth = Real("best"),
            Mistakes = Whole("mistakes"),
            GivenUp = Real("givenup"),
            Runs = Whole("runs"),
            RightGuesses = Whole("right"),
            TenthCards = Whole("tenth"),
            TakeHalves = Whole("halves"),
            Staked = Whole("staked"),
            BroughtBack = Whole("back"),
        };
        if (figures.FirstHand < 0 || figures.Hands < 0 || figures.TableBet < 0 || figures.TableWon < 0 || figures.Valued < 0 || figures.ValuedBet < 0
            || figures.PlayedWorth < 0 || figures.BestWorth < 0 || figures.Mistakes < 0 || figures.GivenUp < 0 || figures.Runs < 0
            || figures.RightGuesses < 0 || figures.TenthCards < 0 || figures.TakeHalves < 0 || figures.Staked < 0 || figures.BroughtBack < 0)
        {
            return null;
        }

        figures.worst.AddRange(mistakes);
        return figures;
    }

    /// <summary>True when a stored text is a whole record of figures: the range of their keys.</summary>
    public static bool IsRecord(string text) => Parse(text) is not null;

    private static Mistake? ParseMistake(string text)
    {
        var parts = text.Split(':');
        if (parts.Length != 5)
        {
            return null;
        }

        var codes = parts[0].Split(',');
        var dealt = new int[codes.Length];
        for (var i = 0; i < codes.Length; i++)
        {
            if (!int.TryParse(codes[i], NumberStyles.None, CultureInfo.InvariantCulture, out dealt[i]))
            {
                return null;
            }
        }

        return CardCodes.IsHand(dealt)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var held) && held < 32
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var best) && best < 32
            && int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var bet)
            && double.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var cost) && double.IsFinite(cost) && cost >= 0
            ? new Mistake(dealt, held, best, bet, cost)
            : null;
    }
}
