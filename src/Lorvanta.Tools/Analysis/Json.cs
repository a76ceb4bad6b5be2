using System.Text.Json;

namespace Lorvanta.Tools.Analysis;

/// <summary>The one JSON object every analysis command ends its standard output with.</summary>
internal static class Json
{
    public static void WriteLast(TextWriter output, object result) => output.WriteLine(JsonSerializer.Serialize(result));
}
