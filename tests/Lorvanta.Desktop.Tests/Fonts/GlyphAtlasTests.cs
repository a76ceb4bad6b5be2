using Lorvanta.Desktop.Fonts;
using Raylib_cs;

namespace Lorvanta.Desktop.Tests.Fonts;

public sealed class GlyphAtlasTests
{
    // Rows of glyphs 100 pixels tall whose lowest ends at the given row; raylib leaves 4 pixels of padding under each.
    public static TheoryData<int, float, int> Atlases => new()
    {
        // The game's first glyphs: 601 rows used of 1024, so 640 are kept.
        { 1024, 601, 640 },
        // The padding under the last row counts: 636 + 4 fits 640 exactly, 637 + 4 needs the next step.
        { 1024, 636, 640 },
        { 1024, 637, 768 },
        // A full atlas keeps every row, and never more than it has.
        { 1024, 1020, 1024 },
        { 512, 511, 512 },
        // An atlas smaller than a step stays whole.
        { 64, 30, 64 },
    };

    [Theory]
    [MemberData(nameof(Atlases))]
    public void TheAtlasKeepsTheRowsItsGlyphsUseInStepsOf128(int height, float lowestBottom, int kept)
    {
        Rectangle[] places = [new(4, 4, 50, 100), new(60, lowestBottom - 100, 40, 100), new(110, 4, 30, 100)];

        Assert.Equal(kept, GlyphAtlas.KeptHeight(height, places));
    }
}
