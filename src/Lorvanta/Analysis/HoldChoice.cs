using Lorvanta.Script;

namespace Lorvanta.Analysis;

/// <summary>A hold of a first deal and the coins it returns per coin of bet on average after the draw.</summary>
/// <param name="Positions">Bit i set when displayed position i + 1 is held.</param>
/// <param name="Expected">Expected coins per coin bet, the stake included in what the win pays.</param>
public readonly record struct HoldChoice(int Positions, double Expected)
{
    /// <summary>The held displayed positions, 1 to 5, left to right.</summary>
    public int[] HeldPositions()
    {
        var positions = new List<int>(CardCodes.HandSize);
        for (var position = 1; position <= CardCodes.HandSize; position++)
        {
            if ((Positions & (1 << (position - 1))) != 0)
            {
                positions.Add(position);
            }
        }

        return [.. positions];
    }
}
