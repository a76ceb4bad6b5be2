/*
 * Pins the bytes LocalAnalyticsClient.SwitchRecord produces to the text JsonSerializer gives for
 * the same two values.
 */
using System.Text;
using System.Text.Json;
using Lorvanta.Engine.Analytics;

namespace Lorvanta.Engine.Tests.Analytics;

public sealed class LocalAnalyticsClientTests
{
    /// <summary>
    /// The times differ in their fraction of a second: seven digits (.1234567), none, and .5, whose
    /// trailing zeros the serializer drops.
    /// </summary>
    public static TheoryData<bool, DateTime> Switches => new()
    {
        { true, new DateTime(2027, 1, 3, 8, 53, 18, DateTimeKind.Utc).AddTicks(1234567) },
        { false, new DateTime(2026, 12, 31, 23, 59, 59, DateTimeKind.Utc) },
        { true, new DateTime(2027, 6, 1, 0, 0, 0, 500, DateTimeKind.Utc) },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void TheSwitchIsWrittenAsTheSerializerWroteIt(bool enabled, DateTime changed)
    {
        var written = Encoding.UTF8.GetString(LocalAnalyticsClient.SwitchRecord(enabled, changed));

        Assert.Equal(JsonSerializer.Serialize(new { collectionEnabled = enabled, changed }), written);
    }
}
