using Lorvanta.Analysis;
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Script;

namespace Lorvanta.Tests.Table;

/// <summary>Opens the table from the menu and deals chosen cards, written as "Ah", "10c", "X" for the joker.</summary>
internal sealed class TableDriver : IDisposable
{
    private const string Ranks = "A23456789TJQK";
    private const string Suits = "cdhs";

    private readonly bool ownsGame;

    private TableDriver(HeadlessGame game, bool ownsGame = true)
    {
        Game = game;
        this.ownsGame = ownsGame;
    }

    public HeadlessGame Game { get; }
    public CardScript Table => Game.Component<CardScript>();

    /// <summary>Displayed positions 1 to 5 whose card is held, checked against the HELD markers.</summary>
    public int[] Held
    {
        get
        {
            var flags = Table.holds;
            var held = Enumerable.Range(1, 5).Where(position => flags[position - 1] == 1).ToArray();
            var marked = Enumerable.Range(1, 5).Where(position => Game.Node($"hold_{position}").ActiveSelf).ToArray();
            Assert.Equal(held, marked);
            return held;
        }
    }

    // The coach's sums take seconds to build and never change once built: the table tests share one build.
    private static readonly CoachSums SharedCoachSums = new();

    /// <summary>The shared sums, built: for tests that need the best holds themselves.</summary>
    public static HoldSums Sums => SharedCoachSums.Build();

    public static TableDriver Open(Action<PreferenceStore>? setUp = null, GameSettings? settings = null)
    {
        var prefs = new PreferenceStore();
        setUp?.Invoke(prefs);
        var game = HeadlessGame.InMemory(prefs, settings: settings);
        game.Engine.PerGame.Set(SharedCoachSums);
        game.Launch();
        game.Engine.Press("igraj");
        return new TableDriver(game);
    }

    /// <summary>A driver over a game launched elsewhere (in a data folder, say), which stays the caller's to dispose.</summary>
    public static TableDriver Attach(HeadlessGame game)
    {
        game.Engine.PerGame.Set(SharedCoachSums);
        game.Engine.Press("igraj");
        return new TableDriver(game, ownsGame: false);
    }

    public static int Code(string card)
    {
        if (card == "X")
        {
            return 0;
        }

        var rank = Ranks.IndexOf(card[0] == '1' ? 'T' : card[0], StringComparison.Ordinal);
        var suit = Suits.IndexOf(card[^1], StringComparison.Ordinal);
        Assert.True(rank >= 0 && suit >= 0, $"not a card: {card}");
        return (rank * 4) + suit + 1;
    }

    /// <summary>Deals the five cards left to right and runs until the last one is turned and evaluated.</summary>
    public void DealFirst(string hand)
    {
        Game.Random.Enqueue(Cards(hand).Select(Code));
        Press("deli");
        Game.Wait(1.05);
    }

    /// <summary>Draws the given replacements for the unheld positions, left to right, and runs to the settlement.</summary>
    public void Draw(string replacements = "")
    {
        var cards = Cards(replacements);
        Game.Random.Enqueue(cards.Select(Code));
        Press("drugodeljenje");
        Game.Wait(0.25 + (0.2 * cards.Length));
    }

    /// <summary>Holds exactly the given displayed positions by tapping the cards.</summary>
    public void HoldOnly(params int[] positions)
    {
        string[] taps = ["zdraziprvu", "zdrazidrugu", "zdrazitrecu", "zdrazicetvrtu", "zdrazipetu"];
        for (var position = 1; position <= 5; position++)
        {
            // A tap flips the card's own toggle, so a card auto-hold picked may need a second tap.
            for (var tap = 0; tap < 2 && positions.Contains(position) != Held.Contains(position); tap++)
            {
                Press(taps[position - 1]);
            }
        }

        Assert.Equal(positions.Order(), Held);
    }

    public void Press(string handler) => Assert.Null(Game.Engine.Press(handler));

    public bool Shown(string node) => Game.Node(node).ActiveInHierarchy;

    public void Dispose()
    {
        if (ownsGame)
        {
            Game.Dispose();
        }
    }

    private static string[] Cards(string hand) => hand.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
