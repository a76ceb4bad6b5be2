using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Script;

namespace Lorvanta.Tests.Gamble;

/// <summary>Opens the gamble screen over the keys a table win would have stored, with chosen cards.</summary>
internal static class GambleScreen
{
    public const int Tie = 26;
    public const int High = 30;
    public const int Low = 10;
    public const int Joker = 0;

    public static PreferenceStore Store(int ulog = 20, string label = "TWO PAIRS", int kredit = 500, int score = 0)
    {
        var store = new PreferenceStore();
        store.SetInt(PrefKeys.Ulog, ulog);
        store.SetString(PrefKeys.Dobitnistring, label);
        store.SetInt(PrefKeys.Kredit, kredit);
        store.SetInt(PrefKeys.Score, score);
        store.SetInt(PrefKeys.Sound, 1);
        return store;
    }

    /// <summary>Launches, then opens the gamble screen; missing cards are dealt as high cards.</summary>
    public static HeadlessGame Open(PreferenceStore store, params int[] cards)
    {
        var game = HeadlessGame.InMemory(store).Launch();
        game.Random.Enqueue(cards.Concat(Enumerable.Repeat(High, 10 - cards.Length)));
        game.Engine.Open(GameScreens.Gamble);
        return game;
    }

    public static HeadlessGame Open(params int[] cards) => Open(Store(), cards);

    /// <summary>Cards that tie until the given position, where the given code lies.</summary>
    public static int[] At(int position, int code, int rest = High) =>
        [.. Enumerable.Repeat(Tie, position - 1), code, .. Enumerable.Repeat(rest, 10 - position)];

    public static DupliranjeManager Manager(this HeadlessGame game) => game.Component<DupliranjeManager>();

    public static void Guess(this HeadlessGame game, bool higher) => game.Engine.Press(higher ? "veca" : "manja");

    /// <summary>Ties through the positions before the given one.</summary>
    public static void TieUntil(this HeadlessGame game, int position)
    {
        for (var n = 1; n < position; n++)
        {
            game.Guess(higher: n % 2 == 0);
        }
    }

    public static bool Shown(this HeadlessGame game, string node) => game.Node(node).ActiveInHierarchy;

    public static string Image(this HeadlessGame game, string node) => game.Node(node).Picture?.Name ?? string.Empty;

    /// <summary>Runs frames until neither the count-up nor a half transfer runs, with a bound against a hang.</summary>
    public static void Settle(this HeadlessGame game)
    {
        var manager = game.Manager();
        for (var i = 0; i < 100000 && (manager.brojacUvecanja || manager.brojacDobitka); i++)
        {
            game.Frames(1);
        }
    }
}
