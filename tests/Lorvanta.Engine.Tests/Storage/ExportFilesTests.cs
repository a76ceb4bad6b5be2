/*
 * Checks how ExportFiles writes an export into a folder: the file appears under its plain name
 * with its full content, names that lead elsewhere are refused, and having no folder is reported
 * as an IOException.
 */
using Lorvanta.Engine.Storage;

namespace Lorvanta.Engine.Tests.Storage;

public sealed class ExportFilesTests
{
    [Fact]
    public void AnExportIsWrittenWholeInTheFolderAndReplacesALinkUnderItsNameWithoutFollowingIt()
    {
        using var folder = new TempFolder();
        using var elsewhere = new TempFolder();
        var target = Path.Combine(elsewhere.Path, "kept.txt");
        File.WriteAllText(target, "someone's file");
        File.CreateSymbolicLink(Path.Combine(folder.Path, "log.csv"), target);

        var path = ExportFiles.In(folder.Path).Write("log.csv", "a,b\n1,2\n");

        Assert.Equal(Path.GetFullPath(Path.Combine(folder.Path, "log.csv")), path);
        Assert.Equal("a,b\n1,2\n", File.ReadAllText(path));
        // No link target means the link was replaced by a regular file; had the write followed it,
        // the text in the other folder would have changed.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("someone's file", File.ReadAllText(target));
        // The temporary file must be gone once the export is in place.
        Assert.False(File.Exists(AtomicFile.TemporaryPath(path)));
    }

    [Theory]
    [InlineData("../out.csv")]
    [InlineData("sub/out.csv")]
    [InlineData("..")]
    [InlineData("")]
    public void ANameThatIsNotAPlainFileNameIsRefused(string name)
    {
        using var folder = new TempFolder();

        Assert.Throws<ArgumentException>(() => ExportFiles.In(folder.Path).Write(name, "x"));
        // Refusal has to come before anything is created, so the folder stays empty.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path));
    }

    [Fact]
    public void WithoutAFolderAnExportFailsSayingSo() =>
        Assert.Contains("no data folder", Assert.Throws<IOException>(() => ExportFiles.None.Write("log.csv", "x")).Message, StringComparison.Ordinal);
}
