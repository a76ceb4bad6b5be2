namespace Lorvanta.Generators.Layouts;

/// <summary>
/// One layout file as read: its text (kept to place diagnostics) and what it says, or why it could not be read.
/// </summary>
internal sealed record LayoutSource(string Path, string Text, LayoutFile? File, string? Error, int ErrorOffset)
{
    /// <summary>The item metadata that marks an additional file as a screen's layout.</summary>
    public const string Metadata = "build_metadata.AdditionalFiles.LorvantaLayout";

    public static LayoutSource Read(string path, string text)
    {
        try
        {
            return new LayoutSource(path, text, LayoutFile.Read(System.IO.Path.GetFileName(path), text), null, 0);
        }
        catch (LayoutFormatException ex)
        {
            return new LayoutSource(path, text, null, ex.Message, ex.Offset);
        }
    }
}
