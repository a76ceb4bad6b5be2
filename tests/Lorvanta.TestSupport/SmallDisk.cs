using System.Diagnostics;

namespace Lorvanta.TestSupport;

/// <summary>
/// A disk of a few KiB of its own for one test: a tmpfs mounted on a fresh folder, which can be filled to
/// the last byte, emptied again, and made read-only and writable again while a game runs on it.
/// Mounting needs the superuser; <see cref="SmallDiskFactAttribute"/> skips the test elsewhere.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private const string FillerName = "filler.bin";

    public SmallDisk(int kibibytes)
    {
        Path = Directory.CreateTempSubdirectory("lorvanta-disk-").FullName;
        Mount("-t", "tmpfs", "-o", $"size={kibibytes}k,mode=0755", "tmpfs", Path);
    }

    /// <summary>Why no small disk can be mounted here, or null when one can.</summary>
    public static string? Unavailable =>
        !OperatingSystem.IsLinux() ? "needs Linux (a tmpfs)"
        : !Environment.IsPrivilegedProcess ? "needs the superuser, to mount a small tmpfs"
        : null;

    public string Path { get; }

    /// <summary>The folder's path under the disk, made when missing.</summary>
    public string Folder(string name) => Directory.CreateDirectory(System.IO.Path.Combine(Path, name)).FullName;

    /// <summary>Takes every free byte with a file of its own, so the next write that needs room fails as on a full disk.</summary>
    public void Fill()
    {
        // Unbuffered, so a write the disk refused leaves nothing behind to fail again at the close.
        using var filler = new FileStream(System.IO.Path.Combine(Path, FillerName), FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        foreach (var size in new[] { 4096, 1 })
        {
            var block = new byte[size];
            try
            {
                while (true)
                {
                    filler.Write(block);
                }
            }
            catch (IOException)
            {
                // Full to the page, then to the byte.
            }
        }
    }

    /// <summary>Gives back what <see cref="Fill"/> took.</summary>
    public void Empty() => File.Delete(System.IO.Path.Combine(Path, FillerName));

    public void MakeReadOnly() => Mount("-o", "remount,ro", Path);

    /// <summary>Takes the room away (<see cref="Fill"/>) or the right to write (<see cref="MakeReadOnly"/>), as a test's case says.</summary>
    public void Break(string how)
    {
        switch (how)
        {
            case "full":
                Fill();
                break;
            case "read-only":
                MakeReadOnly();
                break;
            default:
                throw new ArgumentException($"unknown fault '{how}'", nameof(how));
        }
    }

    /// <summary>Undoes <see cref="Break"/>.</summary>
    public void Mend(string how)
    {
        if (how == "full")
        {
            Empty();
        }
        else
        {
            MakeWritable();
        }
    }

    public void MakeWritable() => Mount("-o", "remount,rw", Path);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // An empty mount point left in the temp folder does no harm.
        }
    }

    private static void Mount(params string[] arguments)
    {
        var (code, error) = Run("mount", arguments);
        if (code != 0)
        {
            throw new InvalidOperationException($"mount {string.Join(' ', arguments)} failed: {error}");
        }
    }

    private static (int ExitCode, string Error) Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, error);
    }
}

/// <summary>A test on a <see cref="SmallDisk"/>: skipped where none can be mounted, except under CI, where it must run.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute() => Skip = SkipReason;

    public static string? SkipReason => SmallDisk.Unavailable is { } why && Environment.GetEnvironmentVariable("CI") != "true" ? why : null;
}

/// <summary>A table of cases on a <see cref="SmallDisk"/> each, skipped as <see cref="SmallDiskFactAttribute"/> is.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute() => Skip = SmallDiskFactAttribute.SkipReason;
}
