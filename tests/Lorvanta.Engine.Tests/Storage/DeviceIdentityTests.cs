using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Engine.Tests.Storage;

public sealed class DeviceIdentityTests
{
    [Fact]
    public void TheIdentifierIsMadeOnceAndKept()
    {
        using var folder = new TempFolder();
        using var other = new TempFolder();
        var log = new RecordingLog();

        var first = DeviceIdentity.LoadOrCreate(folder.Path, log);
        var second = DeviceIdentity.LoadOrCreate(folder.Path, log);

        Assert.Equal(first, second);
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.NotEqual(first, DeviceIdentity.LoadOrCreate(other.Path, log));
    }

    [Fact]
    public void ADamagedIdentifierFileIsReplacedAndLogged()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(DeviceIdentity.FileName), "not-an-id");
        var log = new RecordingLog();

        var id = DeviceIdentity.LoadOrCreate(folder.Path, log);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DeviceIdentity.LoadOrCreate(folder.Path, log));
        Assert.Contains(log.All, line => line.Contains("not valid", StringComparison.Ordinal));
    }
}
