using System.Runtime.InteropServices;

namespace Lorvanta.Desktop.Logging;

/// <summary>
/// Native libraries that print straight to the process's error stream (the sound library probing for a
/// card prints about thirty lines when there is none): during such a call the stream goes to a temporary
/// file, and what was printed is handed back for the debug log.
/// </summary>
internal static partial class NativeErrorOutput
{
    private const int StandardError = 2;

    public static IReadOnlyList<string> Capture(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        if (!OperatingSystem.IsLinux())
        {
            call();
            return [];
        }

        var file = Path.GetTempFileName();
        try
        {
            using (var sink = new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
            {
                var saved = Dup(StandardError);
                if (saved < 0 || Dup2((int)sink.SafeFileHandle.DangerousGetHandle(), StandardError) < 0)
                {
                    call();
                    return [];
                }

                try
                {
                    call();
                }
                finally
                {
                    Dup2(saved, StandardError);
                    Close(saved);
                }
            }

            return File.ReadAllLines(file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "dup")]
    private static partial int Dup(int descriptor);

    [LibraryImport("libc.so.6", EntryPoint = "dup2")]
    private static partial int Dup2(int descriptor, int target);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int descriptor);
}
