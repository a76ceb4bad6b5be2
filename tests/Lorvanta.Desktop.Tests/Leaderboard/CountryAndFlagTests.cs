/*
 * Covers the path from a player's locale to a flag picture: the country code read from the
 * environment, the picture found for a code, and the names of the embedded pictures. The tests
 * share no state, and the locale variables are passed in, so the machine's own locale plays no
 * part.
 */
using Lorvanta.Desktop.Art;
using Lorvanta.Backend;

namespace Lorvanta.Desktop.Tests.Leaderboard;

public sealed class CountryAndFlagTests
{
    /// <summary>
    /// LC_ALL goes before LC_MESSAGES, and that before LANG. An empty value is passed over, but "C"
    /// decides: with LANG en_GB the result is still null.
    /// </summary>
    [Theory]
    [InlineData(null, null, "en_GB.UTF-8", "GB")]
    [InlineData("de_AT.UTF-8", "fr_FR.UTF-8", "en_GB.UTF-8", "AT")]
    [InlineData("", "sv_SE", "en_US.UTF-8", "SE")]
    [InlineData(null, null, "pt_BR@euro", "BR")]
    [InlineData(null, null, "C.UTF-8", null)]
    [InlineData(null, null, "POSIX", null)]
    [InlineData(null, null, "en_123.UTF-8", null)]
    [InlineData(null, null, "eo_XX.UTF-8", null)]
    [InlineData(null, null, "sq_XK.UTF-8", null)]
    [InlineData("C", null, "en_GB.UTF-8", null)]
    [InlineData(null, null, null, null)]
    public void TheCountryIsTheTerritoryOfTheLocaleThatDecides(string? all, string? messages, string? lang, string? country)
    {
        // The indexer throws for a name not listed, so detection may ask for these three only.
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };

        Assert.Equal(country, SystemCountry.Detect(name => variables[name]));
    }

    [Theory]
    [InlineData("GB", true)]
    [InlineData("JP", true)]
    [InlineData("ZZ", false)]
    [InlineData("gb", false)]
    [InlineData("../x", false)]
    [InlineData("1A", false)]
    [InlineData("", false)]
    [InlineData("Image1", false)]
    [InlineData("NoFlag", false)]
    public void OnlyATwoLetterCodeWithAPictureGivesAPng(string name, bool found)
    {
        var png = FlagArt.PngOf(name);

        Assert.Equal(found, png is not null);
        if (png is not null)
        {
            // These four bytes open every PNG file.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        }
    }

    [Fact]
    public void EveryEmbeddedFlagIsNamedByATwoLetterCode()
    {
        var flags = typeof(Lorvanta.Resources.SharedPictures).Assembly.GetManifestResourceNames().Where(name => name.StartsWith("Lorvanta.Resources.Flags.", StringComparison.Ordinal)).ToList();

        // Assert.All passes on an empty list, so the count must come first.
        Assert.True(flags.Count > 240, $"{flags.Count} flags");
        Assert.All(flags, name => Assert.Matches(@"^Lorvanta\.Resources\.Flags\.[a-z]{2}\.png$", name));
    }
}
