/*
 * Plants a link in the game's data folder under a name the game writes, runs the game to the table
 * and ends it with SIGTERM, then compares the link's outside target with its planted text.
 */
using static Lorvanta.Desktop.Tests.Launch.LinkedFilesTests;

namespace Lorvanta.Desktop.Tests.Window;

/// <summary>The files only the window writes (its log, the start's compiled-method record), each under a planted link: the file outside stays as it was.</summary>
[Collection(WindowCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LinkedWindowFilesTests
{
    [WindowTheory("xdotool")]
    [InlineData("lorvanta.log", LinkKind.Symbolic)]
    [InlineData("lorvanta.log", LinkKind.Hard)]
    [InlineData("jit/start.jitprofile", LinkKind.Symbolic)]
    [InlineData("jit/start.jitprofile", LinkKind.Hard)]
    public void APlantedLinkNeverCarriesTheWindowsWritesToTheFileOutside(string name, LinkKind kind)
    {
        using var folder = new TempFolder();
        var data = Directory.CreateDirectory(folder.File("data")).FullName;
        var victim = PlantLink(folder, data, name, kind);
        using var screen = VirtualScreen.Start();

        using (var game = RunningGame.Opened(screen, data, atTheTable: true))
        {
            game.Send("TERM");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end at SIGTERM");
            Assert.Equal(0, game.ExitCode);
        }

        Assert.Equal(KeptText, File.ReadAllText(victim));
        // Without this check the test would also pass if the game had written nothing at all.
        Assert.True(new FileInfo(Path.Combine(data, name)).Length > 0, $"the game wrote no {name} of its own");
        // LinkTarget is null for a hard link in any case, so this line decides only the symbolic
        // cases; the hard ones rest on the victim's unchanged text.
        Assert.Null(new FileInfo(Path.Combine(data, name)).LinkTarget);
    }
}
