/*
 * Turns a metrics answer into a list of samples and fails the running test at the first line that
 * fits neither pattern. Parse goes line by line: CommentPattern checks comments, SamplePattern
 * checks samples, and LabelPattern then cuts the labels apart. Types named by TYPE lines are
 * gathered on the way and checked once the text is read.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Lorvanta.Server.Tests.Operations;

/// <summary>Reads the Prometheus text exposition format strictly: every line a comment (HELP or TYPE of a known kind)
/// or one sample, <c>name{label="value",…} number</c>; anything else fails the parse.</summary>
internal static partial class PrometheusText
{
    public static List<(string Name, Dictionary<string, string> Labels, double Value)> Parse(string text)
    {
        var samples = new List<(string, Dictionary<string, string>, double)>();
        var types = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in text.Split('\n'))
        {
            // Text ending in a newline leaves an empty last piece after the split.
            if (line.Length == 0)
                continue;
            if (line.StartsWith('#'))
            {
                var comment = CommentPattern().Match(line);
                Assert.True(comment.Success, $"not a HELP or TYPE line: {line}");
                if (comment.Groups["kind"].Value == "TYPE")
                    Assert.True(types.TryAdd(comment.Groups["name"].Value, comment.Groups["rest"].Value), $"a second TYPE for {line}");
                continue;
            }

            var sample = SamplePattern().Match(line);
            Assert.True(sample.Success, $"not a sample line: {line}");
            // A label name repeated within one sample makes ToDictionary throw, which fails the
            // test too. Values keep their backslash escapes as written, and a sample without
            // braces gets an empty dictionary.
            var labels = LabelPattern().Matches(sample.Groups["labels"].Value)
                .ToDictionary(label => label.Groups["key"].Value, label => label.Groups["value"].Value, StringComparer.Ordinal);
            // The format's short spellings of infinity are mapped by hand because double.Parse
            // does not read them.
            var value = sample.Groups["value"].Value switch
            {
                "+Inf" => double.PositiveInfinity,
                "-Inf" => double.NegativeInfinity,
                "NaN" => double.NaN,
                var number => double.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture),
            };
            samples.Add((sample.Groups["name"].Value, labels, value));
        }

        Assert.All(types.Values, type => Assert.Contains(type, (string[])["counter", "gauge", "histogram", "summary", "untyped"]));
        return samples;
    }

    [GeneratedRegex("""^# (?<kind>HELP|TYPE) (?<name>[a-zA-Z_:][a-zA-Z0-9_:]*) (?<rest>.*)$""")]
    private static partial Regex CommentPattern();

    /// <summary>
    /// A timestamp after the value is allowed but not captured: "a_total 3 42" gives 3.
    /// </summary>
    [GeneratedRegex("""^(?<name>[a-zA-Z_:][a-zA-Z0-9_:]*)(?:\{(?<labels>(?:[a-zA-Z_][a-zA-Z0-9_]*="(?:[^"\\]|\\.)*",?)*)\})? (?<value>[-+]?(?:[0-9]*\.?[0-9]+(?:[eE][-+]?[0-9]+)?|Inf|NaN))(?: -?[0-9]+)?$""")]
    private static partial Regex SamplePattern();

    [GeneratedRegex(@"(?<key>[a-zA-Z_][a-zA-Z0-9_]*)=""(?<value>(?:[^""\\]|\\.)*)""")]
    private static partial Regex LabelPattern();
}
