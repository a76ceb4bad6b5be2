using System.Globalization;
using System.Text;

namespace Lorvanta.Reliability.Moments;

/// <summary>The moments of play whose coins a kill must not lose.</summary>
public enum Moment
{
    BetweenDealAndDraw,
    WaitingWin,
    DoubleUpAfterRightGuess,
    TakeHalfUnderWay,
    WrongGuess,
    AdvertReward,
}

/// <summary>
/// The script of one life of a moment chain: what the kill left is dumped, the table opens and recalls it, the
/// recall is dumped, then the life plays with fixed cards to its own moment, dumps it and stands still there
/// (in real time) until it is killed.
/// </summary>
public static class MomentScript
{
    public const int Moments = 6;

    /// <summary>The dumps a life prints before it stands at its moment: loaded, recalled, the moment.</summary>
    public const int Dumps = 3;

    // Ks Kd 5c 8h 2s: auto-hold keeps the kings; Kh 8c 3d then make three of a kind, 3 x the bet.
    private const string FirstDeal = "random 52 50 17 31 8";
    private const string Draw = "random 51 29 10";

    public static string ForLife(int life, Moment moment)
    {
        var script = new StringBuilder();
        // Seeded first, so the cards a recall deals anew are the same when the life is played again in process.
        script.Append("seed ").Append(life.ToString(CultureInfo.InvariantCulture)).Append('\n');
        script.Append(RecallOnly);
        // The recall is checked; the life then ends the recalled game itself, so each life plays its own moment,
        // with coins enough for its bet.
        script.Append("pref int InPlayStage 0\npref int Kredit 100000\nopen 1\nframes 2\n");
        if (moment == Moment.AdvertReward)
        {
            // Out of coins, DEAL opens the coins panel; its FREE COINS asks for the rewarded advert, which pays.
            script.Append("pref int Kredit 0\nopen 1\nframes 2\npress deli\nframes 10\nad load\npress freecoins\nframes 2\nad earn\nframes 2\ndump\nsleep 60000\n");
            return script.ToString();
        }

        script.Append(FirstDeal).Append("\npress deli\nframes 80\n");
        if (moment is >= Moment.WaitingWin and <= Moment.WrongGuess)
        {
            script.Append(Draw).Append("\npress drugodeljenje\nframes 80\n");
        }

        if (moment is >= Moment.DoubleUpAfterRightGuess and <= Moment.WrongGuess)
        {
            // Ten high cards, so the first guess higher is right.
            script.Append("random 30 30 30 30 30 30 30 30 30 30\npress gambler\nframes 2\npress veca\nframes 90\n");
        }

        if (moment == Moment.TakeHalfUnderWay)
        {
            // 60 at stake: 30 move two a frame, so three frames leave the half under way.
            script.Append("press polovina\nframes 3\n");
        }

        if (moment == Moment.WrongGuess)
        {
            // The second card is high too: lower loses it, and the stake with it.
            script.Append("press manja\nframes 2\n");
        }

        script.Append("dump\nsleep 60000\n");
        return script.ToString();
    }

    /// <summary>The life after the last kill only shows what that kill left and what the table recalls of it.</summary>
    public const string RecallOnly = "dump\npress igraj\nframes 80\ndump\n";
}
