using System.Text;
using System.Threading.Channels;

namespace Lorvanta.Desktop.Logging;

/// <summary>
/// The debug log on disk. Lines are queued and written by a background task, so a frame never waits for
/// the disk; the file is flushed whenever the queue runs empty, never synced line by line. When the next
/// line would take the file past its cap, the file moves to NAME.1 (replacing an older one) and starts over.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const long DefaultCapBytes = 1024 * 1024;

    private readonly Channel<string> queue = Channel.CreateUnbounded<string>();
    private readonly long capBytes;
    private readonly TextWriter errors;
    private readonly Task writer;
    private StreamWriter? stream;
    private long size;

    public LogFile(string path, TextWriter errors, long capBytes = DefaultCapBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capBytes, 1);
        Path = path;
        this.errors = errors;
        this.capBytes = capBytes;
        writer = Task.Run(WriteQueuedAsync);
    }

    public string Path { get; }

    public string PreviousPath => Path + ".1";

    /// <summary>Queues one line; lines written after the log was closed are dropped.</summary>
    public void Write(string line) => queue.Writer.TryWrite(line);

    public void Dispose()
    {
        queue.Writer.TryComplete();
#pragma warning disable RS0030 // The log closes after the last frame: the lines queued before it are written out first.
        writer.Wait();
#pragma warning restore RS0030
    }

    private async Task WriteQueuedAsync()
    {
        try
        {
            await foreach (var line in queue.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                Append(line);
                if (queue.Reader.Count == 0)
                {
                    stream!.Flush();
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The game goes on without its log file; the player is told once.
            errors.WriteLine($"The log file {Path} cannot be written: {ex.Message}");
        }
        finally
        {
            stream?.Dispose();
        }
    }

    private void Append(string line)
    {
        var bytes = Encoding.UTF8.GetByteCount(line) + 1;
        if (stream is null)
        {
            stream = Open(FileMode.Append);
            size = stream.BaseStream.Length;
        }

        if (size > 0 && size + bytes > capBytes)
        {
            stream.Dispose();
            File.Move(Path, PreviousPath, overwrite: true);
            stream = Open(FileMode.Create);
            size = 0;
        }

        stream.Write(line);
        stream.Write('\n');
        size += bytes;
    }

    private StreamWriter Open(FileMode mode) =>
        new(new FileStream(Path, mode, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
}
