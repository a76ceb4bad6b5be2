/*
 * Checks that StoredInteger.TryRead accepts a number's text only when its exact value is a whole
 * number within int, however it is written.
 */
using Lorvanta.Engine.Storage;

namespace Lorvanta.Engine.Tests.Storage;

public sealed class StoredIntegerTests
{
    /// <summary>
    /// For example, 424200E-2 moves the point two places and gives 4242, while 1e-400 is refused
    /// although a double would round it to 0.
    /// </summary>
    [Theory]
    [InlineData("4242", 4242)]
    [InlineData("4242.0", 4242)]
    [InlineData("4.242e3", 4242)]
    [InlineData("424200E-2", 4242)]
    [InlineData("1E+2", 100)]
    [InlineData("0.0000001e7", 1)]
    [InlineData("-0", 0)]
    [InlineData("0.000", 0)]
    [InlineData("0e99999999999999999999", 0)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("-21474836.48e2", int.MinValue)]
    [InlineData("1e-400", null)]
    [InlineData("0.5", null)]
    [InlineData("4242.000000000000000000000000001", null)]
    [InlineData("2147483648", null)]
    [InlineData("-2147483649", null)]
    [InlineData("1e10", null)]
    [InlineData("1e99999999999999999999", null)]
    [InlineData("123456789012345678901234567890", null)]
    public void ANumberReadsAsAnIntegerOnlyWhenItIsExactlyOne(string token, int? expected)
    {
        var read = StoredInteger.TryRead(token, out var value);

        // A refusal becomes null, so one comparison covers both outcomes.
        Assert.Equal(expected, read ? value : null);
    }
}
