using System.Text;

namespace Lorvanta.Reliability;

/// <summary>
/// The script each life of the game runs: a dump of the store as loaded, then rounds of play on the table,
/// each writing K0..K39 in order to a value that names the life and the round. Any whole state of the store
/// therefore holds one round's value in K0..Kj and the round before's in the rest.
/// </summary>
public static class KillScript
{
    public const int Keys = 40;
    public const int Rounds = 8000;
    private const int LifeStride = 100_000;

    public static string Key(int k) => $"K{k}";

    public static int Value(int life, int round) => (life * LifeStride) + round;

    public static (int Life, int Round) Decode(int value) => (value / LifeStride, value % LifeStride);

    public static string ForLife(int life)
    {
        var script = new StringBuilder();
        script.Append("dump\npress igraj\nframes 2\nseed ").Append(life).Append('\n');
        for (var round = 1; round <= Rounds; round++)
        {
            for (var k = 0; k < Keys; k++)
            {
                script.Append("pref int ").Append(Key(k)).Append(' ').Append(Value(life, round)).Append('\n');
            }

            // A deal and a draw between rounds, so the game's own keys change as the K keys do.
            script.Append(round % 2 == 1 ? "press deli\nframes 20\n" : "press drugodeljenje\nframes 40\n");
        }

        return script.ToString();
    }

    public static string DumpOnly => "dump\n";
}
