/*
 * Checks that DeviceIdentity.LoadOrCreate gives a folder an identifier of 32 lowercase hex digits,
 * returns the same one on later calls, and replaces a file that holds something else. Each test
 * works in a TempFolder of its own, so nothing carries over between them. DamagedFiles pairs the
 * contents of a bad file with the words the log must use for it.
 */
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

    /// <summary>What a damaged, hostile or huge file under the name holds; the size is what it takes on disk, made sparse.</summary>
    public static TheoryData<string, string, long, string> DamagedFiles => new()
    {
        { "not an identifier", "not-an-id", 0, "'not-an-id'" },
        { "empty", string.Empty, 0, "empty" },
        { "an identifier and more on the same line", "0123456789abcdef0123456789abcdef-and-more", 0, "'0123456789abcdef0123456789abcdef-and-mor...'" },
        { "an identifier followed by a huge tail", "0123456789abcdef0123456789abcdef\n", 1_200_000_000, "1200000000 bytes, where an identifier takes 32" },
        { "control characters", "\u0001\u0002abc", 0, "'??abc'" },
    };

    /// <summary>
    /// Quoted contents are cut at 40 characters: the third case holds 41, so its last letter gives
    /// way to dots.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedIdentifierFileIsReplacedAndTheLogSaysWhatItHeld(string what, string contents, long size, string described)
    {
        using var folder = new TempFolder();
        var path = folder.File(DeviceIdentity.FileName);
        File.WriteAllText(path, contents);
        if (size > 0)
        {
            // Sparse: a file of 1.2 GB that takes no room, as a full read of it would take 2.4 GB of memory.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
            // The 33 bytes already written stay at the head, so a check of the first line alone
            // would accept this file.
            file.SetLength(size);
        }

        var log = new RecordingLog();

        var id = DeviceIdentity.LoadOrCreate(folder.Path, log);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DeviceIdentity.LoadOrCreate(folder.Path, log));
        Assert.True(log.All.Any(line => line.Contains($"not valid ({described})", StringComparison.Ordinal)), $"{what}: {string.Join(" | ", log.All)}");
        // Exactly the identifier, with no line end and nothing left of the old tail.
        Assert.Equal(32, new FileInfo(path).Length);
    }

    [Fact]
    public void AnIdentifierOnALineOfItsOwnIsKept()
    {
        using var folder = new TempFolder();
        // Two spaces, 32 digits and a line end: the surrounding white space must not count as
        // damage.
        File.WriteAllText(folder.File(DeviceIdentity.FileName), "  0123456789abcdef0123456789abcdef\n");

        Assert.Equal("0123456789abcdef0123456789abcdef", DeviceIdentity.LoadOrCreate(folder.Path, new RecordingLog()));
    }
}
