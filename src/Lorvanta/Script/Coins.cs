namespace Lorvanta.Script;

/// <summary>Coin and score arithmetic that saturates at the ends of the 32-bit range instead of wrapping.</summary>
public static class Coins
{
    public static int Add(int balance, long amount) => Saturate(balance + amount);

    public static int Times(int amount, int factor) => Saturate((long)amount * factor);

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
