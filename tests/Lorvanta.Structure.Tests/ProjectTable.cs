/*
 * Parses the Markdown table of projects into a map from folder to referenced names. Read finds the
 * header line, then takes rows until the first line that does not start with a pipe. Anything
 * malformed throws, so a slip in the page cannot pass as a missing row.
 */
using System.Text.RegularExpressions;

namespace Lorvanta.Structure.Tests;

/// <summary>The table of projects in docs/code.md: each project's folder and the projects it references, by name.</summary>
internal static partial class ProjectTable
{
    public const string Page = "docs/code.md";
    /// <summary>
    /// Must equal the page's line exactly, spacing included.
    /// </summary>
    private const string Header = "| project | what it is | references |";

    /// <summary>Folder (such as <c>src/Lorvanta.Engine</c>) to the names in its references column.</summary>
    public static IReadOnlyDictionary<string, IReadOnlySet<string>> Read(string markdown)
    {
        var lines = markdown.Split('\n').Select(line => line.TrimEnd('\r')).ToList();
        var header = lines.IndexOf(Header);
        if (header < 0)
        {
            throw new InvalidDataException($"{Page} has no table headed {Header}");
        }

        var rows = new Dictionary<string, IReadOnlySet<string>>(StringComparer.Ordinal);
        // Skips the header and the dashed line under it.
        foreach (var line in lines.Skip(header + 2).TakeWhile(line => line.StartsWith('|')))
        {
            // The outer pipes add an empty cell at each end, so three columns make five cells; a
            // pipe inside a cell makes six and is refused.
            var cells = line.Split('|');
            if (cells.Length != 5 || Quoted().Match(cells[1]) is not { Success: true } project)
            {
                throw new InvalidDataException($"{Page}: a row of the projects table is not `folder` | what | references: {line}");
            }

            var folder = project.Groups[1].Value;
            if (!rows.TryAdd(folder, Quoted().Matches(cells[3]).Select(name => name.Groups[1].Value).ToHashSet(StringComparer.Ordinal)))
            {
                throw new InvalidDataException($"{Page}: {folder} has two rows");
            }
        }

        return rows;
    }

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex Quoted();
}
