using Lorvanta.Desktop.Art;

namespace Lorvanta.Desktop.Tests.Art;

public sealed class MipmapsTests
{
    public static TheoryData<string, byte[], int, int, int, byte[]> Halvings => new()
    {
        // An even halving averages each 2 by 2 block, channel by channel, rounding half up.
        { "4x2 grey and alpha to 2x1", [0, 255, 10, 255, 100, 0, 200, 0, 1, 255, 11, 255, 100, 0, 201, 0], 4, 2, 2, [6, 255, 150, 0] },
        // An odd size samples at each new pixel's centre, as the GPU does: 3 by 3 to 1 is the middle pixel.
        { "3x3 to 1x1", [9, 9, 9, 9, 42, 9, 9, 9, 9], 3, 3, 1, [42] },
        // A side already 1 wide stays 1 wide, and the other still halves.
        { "1x2 to 1x1", [10, 30], 1, 2, 1, [20] },
    };

    [Theory]
    [MemberData(nameof(Halvings))]
    public void ALevelIsFilteredFromTheOneAboveAsTheGpuDoes(string what, byte[] source, int width, int height, int channels, byte[] expected)
    {
        var target = new byte[expected.Length];

        Mipmaps.Halve(source, width, height, target, Math.Max(1, width / 2), Math.Max(1, height / 2), channels);

        Assert.True(expected.AsSpan().SequenceEqual(target), $"{what}: got [{string.Join(", ", target)}]");
    }
}
