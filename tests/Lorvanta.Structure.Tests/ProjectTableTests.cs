/*
 * Holds the documented project table, the project files on disk and the solution to one another.
 * Table is parsed once and the tests compare sorted lists, so a missing, extra or duplicated entry
 * fails.
 */
using System.Xml.Linq;

namespace Lorvanta.Structure.Tests;

/// <summary>The project files reference exactly what the table of projects in docs/code.md says, and the solution builds every one.</summary>
public sealed class ProjectTableTests
{
    /// <summary>
    /// A page that cannot be parsed throws in the type initializer, which fails every test here.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, IReadOnlySet<string>> Table =
        ProjectTable.Read(File.ReadAllText(Repository.PathOf(ProjectTable.Page)));

    public static TheoryData<string> Projects => [.. Repository.ProjectFiles()];

    [Fact]
    public void EveryProjectHasARowAndEveryRowAProject()
    {
        // Two project files in one folder give that folder twice and fail the comparison.
        var folders = Repository.ProjectFiles().Select(path => path[..path.LastIndexOf('/')]);

        Assert.Equal(Table.Keys.Order(StringComparer.Ordinal), folders.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void AProjectReferencesWhatItsRowNamesAndNothingElse(string projectFile)
    {
        var folder = projectFile[..projectFile.LastIndexOf('/')];
        Assert.True(Table.TryGetValue(folder, out var allowed), $"{folder} has no row in {ProjectTable.Page}");

        // Backslashes are replaced first because Path does not treat them as separators on Linux:
        // ..\A\A.csproj then gives A. A reference listed twice fails, as the row's names form a
        // set.
        var referenced = XDocument.Load(Repository.PathOf(projectFile)).Descendants("ProjectReference")
            .Select(reference => Path.GetFileNameWithoutExtension(reference.Attribute("Include")!.Value.Replace('\\', '/')))
            .Order(StringComparer.Ordinal);

        Assert.Equal(allowed.Order(StringComparer.Ordinal), referenced);
    }

    [Fact]
    public void TheSolutionBuildsEveryProject()
    {
        var listed = XDocument.Load(Repository.PathOf("Lorvanta.slnx")).Descendants("Project").Select(project => project.Attribute("Path")!.Value);

        Assert.Equal(Repository.ProjectFiles(), listed.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The second case shows that backquotes in the description are ignored, as are unquoted words
    /// beside the references.
    /// </summary>
    [Theory]
    [InlineData("| `src/A` | a | |\n", "src/A", "")]
    [InlineData("| `src/B` | b, of `src/A` | `A`, `C` (at build time) |\n", "src/B", "A C")]
    public void TheTableIsReadByItsBackquotedNames(string row, string folder, string references)
    {
        var table = ProjectTable.Read("| project | what it is | references |\n| --- | --- | --- |\n" + row + "\nafter the table");

        Assert.Equal(references, string.Join(' ', Assert.Single(table, entry => entry.Key == folder).Value.Order(StringComparer.Ordinal)));
    }
}
