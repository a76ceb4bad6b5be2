namespace Lorvanta.Script;

/// <summary>
/// The game in progress, kept in the store beside the rules' keys as it goes so that a game ended by a
/// quit, a kill or a power cut comes back at the next opening of the table. The rules' keys keep their
/// meaning; these only say where the game stood. No card ahead is ever kept unseen: the table's cards are
/// dealt ones, and the double-up keeps the cards already played and those the player looked at through the
/// free look or a hint, so quitting cannot swap a card the player has seen.
/// </summary>
public static class InPlayKeys
{
    /// <summary>Where the game stands, an <see cref="InPlayStage"/>; 0 when nothing is in play.</summary>
    public const string Stage = "InPlayStage";

    /// <summary>The stake the table's deal took, which the hand pays on.</summary>
    public const string Bet = "InPlayBet";

    /// <summary>1 once the bet buttons changed the bet after the deal of the hand in progress: the table shows the bet chosen, not the stake taken.</summary>
    public const string BetChosen = "InPlayBetChosen";

    /// <summary>Hold flags of the five positions as bits (position 1 the lowest bit).</summary>
    public const string Holds = "InPlayHolds";

    /// <summary>Toggle states of the five hold buttons as bits: a card auto-hold held is released on a second tap.</summary>
    public const string Toggles = "InPlayToggles";

    /// <summary>The double-up stake.</summary>
    public const string Stake = "InPlayStake";

    /// <summary>The double-up position: 1 to 10 the card guessed next, 11 after the tenth.</summary>
    public const string Position = "InPlayPosition";

    /// <summary>Coins of a take-half under way that the stored balance does not hold yet.</summary>
    public const string Transfer = "InPlayTransfer";

    /// <summary>1 once the double-up run is over: only the way back to the table is left.</summary>
    public const string Over = "InPlayOver";

    /// <summary>1 while the tenth card's extra reward waits to be collected.</summary>
    public const string Extra = "InPlayExtra";

    /// <summary>1 once a win at the tenth card has credited the stake: it is still shown, but no longer at stake.</summary>
    public const string Credited = "InPlayCredited";

    /// <summary>
    /// 1 from the table's recall of a double-up, or the hint advert's reward that reopens the double-up, until the
    /// double-up screen has brought the run back.
    /// </summary>
    public const string Resume = "InPlayResume";

    public const int HandSize = 5;
    public const int RunLength = 10;

    /// <summary>The value of a double-up card not played (or not seen) yet.</summary>
    public const int NotPlayed = -1;

    // Written at every step of a game: the names are spelled once, not at each write.
    private static readonly string[] CardKeys = NumberedKeys.Spell("InPlayCard", HandSize);
    private static readonly string[] PlayedKeys = NumberedKeys.Spell("InPlayPlayed", RunLength);
    private static readonly string[] SeenKeys = NumberedKeys.Spell("InPlaySeen", RunLength);

    /// <summary>The table's card at displayed position 1 to 5.</summary>
    public static string Card(int position) => NumberedKeys.Of(CardKeys, "InPlayCard", position);

    /// <summary>The double-up card already played at position 1 to 10, or <see cref="NotPlayed"/>.</summary>
    public static string Played(int position) => NumberedKeys.Of(PlayedKeys, "InPlayPlayed", position);

    /// <summary>The double-up card at position 1 to 10 the player looked at (free look or hint) before it was played, or <see cref="NotPlayed"/>.</summary>
    public static string Seen(int position) => NumberedKeys.Of(SeenKeys, "InPlaySeen", position);

    public static IEnumerable<string> All =>
        new[] { Stage, Bet, BetChosen, Holds, Toggles, Stake, Position, Transfer, Over, Extra, Credited, Resume }
            .Concat(Enumerable.Range(1, HandSize).Select(Card))
            .Concat(Enumerable.Range(1, RunLength).Select(Played))
            .Concat(Enumerable.Range(1, RunLength).Select(Seen));
}

/// <summary>Where the game in progress stands, as <see cref="InPlayKeys.Stage"/> keeps it.</summary>
public enum InPlayStage
{
    /// <summary>Nothing in play: the table is ready.</summary>
    None = 0,

    /// <summary>The first five cards dealt and turning; the bet taken.</summary>
    Dealt = 1,

    /// <summary>The first five evaluated: holding, with DRAW shown.</summary>
    Holding = 2,

    /// <summary>DRAW pressed, the new cards not dealt yet.</summary>
    Drawing = 3,

    /// <summary>The final hand dealt and turning, not yet settled.</summary>
    Drawn = 4,

    /// <summary>A table win waiting for DOUBLE UP; its amount and label are the rules' Ulog and Dobitnistring.</summary>
    Won = 5,

    /// <summary>A double-up under way.</summary>
    Gamble = 6,
}
