using Lorvanta.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Fonts;

/// <summary>
/// The main font and the fonts behind it: each glyph comes from the first face that draws it, shifted onto
/// the main font's baseline; a codepoint that no face draws becomes a hollow box, so the player sees that a
/// letter is there, never a question mark in its place.
/// </summary>
internal sealed class FontChain
{
    private readonly List<FontFace> faces;
    private readonly HashSet<string> files;
    private readonly HashSet<int> askedFontconfig = [];
    private readonly IDebugLog log;
    private readonly Func<int, string?> findFor;

    public FontChain(string mainFile, IEnumerable<string> fallbacks, IDebugLog log, Func<int, string?>? findFor = null)
    {
        faces = [new FontFace(mainFile), .. fallbacks.Where(file => file != mainFile).Distinct().Select(file => new FontFace(file))];
        files = [.. faces.Select(face => face.File)];
        this.log = log;
        this.findFor = findFor ?? FontFinder.ForCodepoint;
    }

    public string MainFile => faces[0].File;

    /// <summary>True when the main font can be read and draws the Latin capitals.</summary>
    public bool MainFontWorks(int size) => faces[0].Baseline(size, log) is not null;

    /// <summary>A glyph for every codepoint asked, at the given size: drawn by some face, else a box.</summary>
    public List<GlyphInfo> Rasterize(IReadOnlyCollection<int> codepoints, int size)
    {
        var result = new List<GlyphInfo>(codepoints.Count);
        var missing = new HashSet<int>(codepoints);
        for (var i = 0; i < faces.Count && missing.Count > 0; i++)
        {
            TakeFrom(faces[i], i == 0, missing, size, result);
            if (i == faces.Count - 1)
            {
                AddFaceFromFontconfig(missing);
            }
        }

        if (missing.Count > 0)
        {
            log.Log($"No font draws {string.Join(' ', missing.Select(codepoint => $"U+{codepoint:X4}"))}: shown as a box");
            var baseline = faces[0].Baseline(size, log) ?? (int)(size * 0.78f);
            result.AddRange(missing.Select(codepoint => MissingGlyph.Box(codepoint, size, baseline)));
        }

        return result;
    }

    private void TakeFrom(FontFace face, bool isMain, HashSet<int> missing, int size, List<GlyphInfo> result)
    {
        // A fallback is drawn with its capitals as tall as the main font's, its letters on the main font's baseline.
        var main = faces[0];
        var scaled = isMain || face.CapitalHeight(size, log) is not { } capitals || main.CapitalHeight(size, log) is not { } mainCapitals
            ? size
            : (int)MathF.Round(size * (float)mainCapitals / capitals);
        var found = face.Rasterize(missing, scaled, log);
        if (found.Count == 0)
        {
            return;
        }

        var shift = isMain ? 0 : (main.Baseline(size, log) ?? 0) - ((face.Baseline(size, log) ?? main.Baseline(size, log) ?? 0) * scaled / size);
        foreach (var (codepoint, glyph) in found)
        {
            result.Add(glyph with { OffsetY = glyph.OffsetY + shift });
            missing.Remove(codepoint);
        }
    }

    /// <summary>Asks fontconfig, once per codepoint, for a face that draws a codepoint no face of the chain has.</summary>
    private void AddFaceFromFontconfig(HashSet<int> missing)
    {
        foreach (var codepoint in missing.Where(askedFontconfig.Add).ToList())
        {
            if (findFor(codepoint) is { } file && files.Add(file))
            {
                faces.Add(new FontFace(file));
                return;
            }
        }
    }
}
