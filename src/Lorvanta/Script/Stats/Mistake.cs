namespace Lorvanta.Script;

/// <summary>A hold that gave up return: the dealt cards, the positions held, the best hold's positions, the bet and the coins it cost on average.</summary>
public sealed record Mistake(int[] Dealt, int Held, int Best, int Bet, double Cost);
