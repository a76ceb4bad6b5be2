using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Script;

namespace Lorvanta.Tools.Analysis;

/// <summary>
/// The real poker table in a headless game: silent, auto-hold on, with the balance and bet given, its log keeping no
/// lines. A long run still moves to a fresh game over the same preferences every so many uses, as it always has; a
/// seeded run seeds each fresh game from its own seed and the game's number, so it repeats exactly.
/// </summary>
internal sealed class HeadlessTable : IDisposable
{
    private const int SeedStride = 1_000_003;

    private readonly PreferenceStore prefs;
    private readonly int freshGameEvery;
    private readonly int? seed;
    private int used;
    private int games;

    public HeadlessTable(int freshGameEvery, int bet, int balance = int.MaxValue, int? seed = null)
    {
        this.freshGameEvery = freshGameEvery;
        this.seed = seed;
        prefs = new PreferenceStore();
        prefs.SetInt(PrefKeys.Sound, 0);
        prefs.SetInt(PrefKeys.HoldOn, 1);
        prefs.SetInt(PrefKeys.Kredit, balance);
        prefs.SetInt(PrefKeys.Ulogpocetni, bet);
        Game = OpenTable();
        Table = Game.Component<CardScript>();
    }

    public HeadlessGame Game { get; private set; }
    public CardScript Table { get; private set; }
    public PreferenceStore Prefs => prefs;

    /// <summary>Counts one use; every so many, the table opens afresh in a new game.</summary>
    public void Use()
    {
        if (++used < freshGameEvery)
        {
            return;
        }

        used = 0;
        Game.Dispose();
        Game = OpenTable();
        Table = Game.Component<CardScript>();
    }

    /// <summary>Held displayed positions as a mask, bit 0 for position 1.</summary>
    public int HeldPositions()
    {
        var mask = 0;
        for (var position = 0; position < Table.holds.Length; position++)
        {
            mask |= Table.holds[position] == 1 ? 1 << position : 0;
        }

        return mask;
    }

    public void Dispose() => Game.Dispose();

    private HeadlessGame OpenTable()
    {
        // Nothing reads the log of an analysis run: keeping its lines would only make the collector copy them.
        var game = HeadlessGame.InMemory(prefs, log: new RecordingLog(keepLines: false));
        if (seed is { } value)
        {
            game.Random.Seed(unchecked(value + (games * SeedStride)));
        }

        games++;
        game.Launch();
        if (game.Screen.BuildIndex == GameScreens.Menu)
        {
            game.Engine.Press("igraj");
        }

        return game;
    }
}
