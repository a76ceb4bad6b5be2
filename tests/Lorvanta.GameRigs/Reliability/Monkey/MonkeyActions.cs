using System.Globalization;
using Lorvanta.Engine;
using Lorvanta.Script;

namespace Lorvanta.Reliability.Monkey;

/// <summary>One random action as a script line, or a reload of the whole game from its data folder.</summary>
public readonly record struct MonkeyAction(string Line, int Frames, bool Reload)
{
    public const string ReloadLine = "# reload the store from disk, as a new launch";

    public override string ToString() => Frames > 1 ? $"{Line} (x{Frames.ToString(CultureInfo.InvariantCulture)})" : Line;
}

/// <summary>
/// Picks what a restless player, the advert network and the machine do next: presses of the controls of the
/// current screen, now and then a handler called directly, frames of random length, advert events, reloads.
/// </summary>
public sealed class MonkeyActions(Random random)
{
    /// <summary>
    /// Outside events and their weights. Backend events (`backend offline`, `backend online`) join this table
    /// once the script runner has them.
    /// </summary>
    private static readonly (string Line, int Weight)[] ServiceEvents =
    [
        ("ad load", 4),
        ("ad earn", 3),
        ("ad close", 2),
        ("ad fail", 1),
        ("backend offline", 1),
        ("backend online", 1),
    ];

    // Ranks count from the ace at 0, so the seven, the tie of both guesses, is rank 6.
    private const int SevenRank = 6;

    private static readonly HashSet<string> LifeCycle = new(StringComparer.Ordinal) { "Awake", "Start", "Update" };

    public MonkeyAction Next(GameEngine engine)
    {
        var roll = random.NextDouble();
        return roll switch
        {
            < 0.005 => new MonkeyAction(MonkeyAction.ReloadLine, 0, Reload: true),
            < 0.30 when SureGuess(engine.CurrentScreen) is { } guess => new MonkeyAction("press " + (TakesHalf(engine.CurrentScreen) ? "polovina" : guess), 0, false),
            < 0.45 => new MonkeyAction("press " + Press(engine), 0, false),
            < 0.50 => new MonkeyAction("call " + Call(engine.CurrentScreen), 0, false),
            < 0.60 => new MonkeyAction(ServiceEvent(), 0, false),
            _ => new MonkeyAction("frames 1 " + FrameSeconds().ToString("R", CultureInfo.InvariantCulture), 1 + random.Next(random.Next(2) == 0 ? 4 : 40), false),
        };
    }

    /// <summary>Mostly a control the player can reach now; sometimes one that is hidden or covered, which must do nothing.</summary>
    private string Press(GameEngine engine)
    {
        var controls = engine.CurrentScreen.Nodes.All.Where(node => node.Handler is not null).ToList();
        var reachable = controls.Where(node => engine.RefusalFor(node) is null).ToList();
        var pool = reachable.Count > 0 && random.Next(5) > 0 ? reachable : controls;
        return pool.Count == 0 ? Call(engine.CurrentScreen) : pool[random.Next(pool.Count)].Handler!;
    }

    /// <summary>
    /// On the gamble screen, the guess that wins on the face-down card (sevens tie, the joker wins either way), so
    /// that runs reach the tenth card and its payments, which random guesses almost never do.
    /// </summary>
    private static string? SureGuess(Screen screen)
    {
        if (screen.Get<DupliranjeManager>() is not { kartazadupliranje: >= 1 and <= 10 } gamble || gamble.duplanje.Length < gamble.kartazadupliranje)
        {
            return null;
        }

        var code = gamble.duplanje[gamble.kartazadupliranje - 1];
        return code == 0 || (code - 1) / 4 > SevenRank ? "veca" : "manja";
    }

    /// <summary>Now and then, where taking half is allowed, the player banks half instead of guessing: runs that keep going reach take-half often.</summary>
    private bool TakesHalf(Screen screen) => screen.Get<DupliranjeManager>() is { mozePola: true, dobitakint: > 0 } && random.Next(6) == 0;

    /// <summary>Any handler of the screen's components, called whatever is shown.</summary>
    private string Call(Screen screen)
    {
        var handlers = screen.Handlers.All
            .Where(handler => !LifeCycle.Contains(handler.Name))
            .Select(handler => handler.Component.GetType().Name + "." + handler.Name)
            .Distinct(StringComparer.Ordinal)
            .ToList();
        return handlers[random.Next(handlers.Count)];
    }

    private string ServiceEvent()
    {
        var total = ServiceEvents.Sum(e => e.Weight);
        var pick = random.Next(total);
        foreach (var (line, weight) in ServiceEvents)
        {
            pick -= weight;
            if (pick < 0)
            {
                return line;
            }
        }

        return ServiceEvents[^1].Line;
    }

    /// <summary>Mostly ordinary frames, some of no length, some slow, a few that stall for over a second.</summary>
    private double FrameSeconds() => random.Next(20) switch
    {
        0 => 0,
        1 => 1 + random.NextDouble(),
        < 8 => random.NextDouble() * 0.3,
        _ => 1.0 / 60,
    };
}
