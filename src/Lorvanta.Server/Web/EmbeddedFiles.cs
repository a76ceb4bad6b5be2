namespace Lorvanta.Server.Web;

/// <summary>Files built into the server (the stylesheet, the flags), so that a single-file build serves them too.</summary>
internal static class EmbeddedFiles
{
    public static IEnumerable<string> Named(string prefix, string suffix) =>
        typeof(EmbeddedFiles).Assembly.GetManifestResourceNames().Where(name => name.StartsWith(prefix, StringComparison.Ordinal) && name.EndsWith(suffix, StringComparison.Ordinal));

    public static byte[] Read(string name)
    {
        using var stream = typeof(EmbeddedFiles).Assembly.GetManifestResourceStream(name) ?? throw new InvalidOperationException($"{name} is not built into the server.");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }
}
