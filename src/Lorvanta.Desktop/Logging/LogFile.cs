using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Threading.Channels;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Desktop.Logging;

/// <summary>
/// The debug log on disk. Lines are queued and written by a background task, so a frame never waits for
/// the disk; what the queue holds goes out in one write when it runs empty, never synced line by line.
/// When the next line would take the file past its cap, the file moves to NAME.1 (replacing an older one)
/// and starts over. The log gives way to the game's saves: it leaves <see cref="DiskRoom.LogReserve"/> free
/// on its disk, and a disk that refuses it (full, read-only, gone) costs it lines, never the game: the
/// lines are counted and dropped, a new try comes a few seconds later, and the first line written again
/// says how many were lost. The queue is bounded, so a stalled disk cannot fill the memory either.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const long DefaultCapBytes = 1024 * 1024;

    /// <summary>The most lines waiting for the disk; a line beyond them is counted as lost.</summary>
    public const int QueueLines = 4096;

    private const int BatchBytes = 64 * 1024;
    private static readonly TimeSpan DefaultRetryAfter = TimeSpan.FromSeconds(5);

    // How long the game's end waits for the last lines: a disk that hangs must not hang the quit.
    private static readonly TimeSpan CloseLimit = TimeSpan.FromSeconds(3);

    private readonly Channel<string> queue = Channel.CreateBounded<string>(new BoundedChannelOptions(QueueLines) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly long capBytes;
    private readonly long reserveBytes;
    private readonly TimeSpan retryAfter;
    private readonly TextWriter errors;
    private readonly Task writer;
    private readonly List<byte> batch = [];
    private FileStream? stream;
    private long size;
    private int batchLines;
    private int overflowed;
    private int lost;
    private string? lostBecause;
    private long? failedAt;

    public LogFile(string path, TextWriter errors, long capBytes = DefaultCapBytes, long reserveBytes = DiskRoom.LogReserve, TimeSpan? retryAfter = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capBytes, 1);
        Path = path;
        this.errors = errors;
        this.capBytes = capBytes;
        this.reserveBytes = reserveBytes;
        this.retryAfter = retryAfter ?? DefaultRetryAfter;
        writer = Task.Run(WriteQueuedAsync);
    }

    public string Path { get; }

    public string PreviousPath => Path + ".1";

    /// <summary>The lines waiting for the disk.</summary>
    public int Waiting => queue.Reader.Count;

    /// <summary>A log line as the file keeps it: the local time to the millisecond, then the message.</summary>
    public static string Stamped(string message) =>
        string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {message}");

    /// <summary>Queues one line; lines written after the log was closed, or beyond a full queue, are dropped.</summary>
    public void Write(string line)
    {
        if (!queue.Writer.TryWrite(line))
        {
            Interlocked.Increment(ref overflowed);
        }
    }

    public void Dispose()
    {
        queue.Writer.TryComplete();
        try
        {
#pragma warning disable RS0030 // The log closes after the last frame: the lines queued before it are written out first, for a bounded time.
            if (!writer.Wait(CloseLimit))
#pragma warning restore RS0030
            {
                errors.WriteLine($"The log file {Path} did not take its last lines within {CloseLimit.TotalSeconds:F0} s; they are lost");
            }
        }
        catch (AggregateException ex)
        {
            // The log never takes the game down with it, least of all at the quit.
            errors.WriteLine($"The log file {Path} failed: {ex.InnerException?.Message}");
        }
    }

    private async Task WriteQueuedAsync()
    {
        size = File.Exists(Path) ? new FileInfo(Path).Length : 0;
        await foreach (var line in queue.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            Add(line);
            if (queue.Reader.Count == 0 || batch.Count >= BatchBytes)
            {
                WriteBatch();
            }
        }

        WriteBatch();
        Close();
    }

    private void Add(string line)
    {
        var bytes = Encoding.UTF8.GetByteCount(line) + 1;
        if (size + batch.Count > 0 && size + batch.Count + bytes > capBytes)
        {
            WriteBatch();
            Rotate();
        }

        batch.AddRange(Encoding.UTF8.GetBytes(line + "\n"));
        batchLines++;
    }

    /// <summary>Writes the waiting lines in one write, or counts them as lost when the disk will not take them.</summary>
    private void WriteBatch()
    {
        if (Interlocked.Exchange(ref overflowed, 0) is > 0 and var dropped)
        {
            Lose(dropped, "the log fell behind the game");
        }

        if (batch.Count == 0)
        {
            return;
        }

        if (failedAt is { } since && Stopwatch.GetElapsedTime(since) < retryAfter)
        {
            DropBatch(lostBecause!);
            return;
        }

        try
        {
            var note = lost > 0 ? Encoding.UTF8.GetBytes(Stamped($"Log: {lost} lines were lost here ({lostBecause})") + "\n") : [];
            byte[] contents = [.. note, .. batch];
            if (!DiskRoom.Leaves(Path, contents.Length, reserveBytes))
            {
                throw new IOException($"the disk is nearly full, and its last {reserveBytes / 1024} KiB are kept for the game's saves");
            }

            stream ??= OpenToAppend();
            stream.Write(contents);
            size += contents.Length;
            lost = 0;
            failedAt = null;
            batch.Clear();
            batchLines = 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex);
            DropBatch(ex.Message);
        }
    }

    private void DropBatch(string reason)
    {
        Lose(batchLines, reason);
        batch.Clear();
        batchLines = 0;
    }

    private void Lose(int lines, string reason)
    {
        lost += lines;
        lostBecause = reason;
    }

    /// <summary>Stops writing until a later try; the player is told once per stretch of trouble, the log itself says the rest when it can.</summary>
    private void Fail(Exception ex)
    {
        if (failedAt is null && lost == 0)
        {
            errors.WriteLine($"The log file {Path} cannot be written: {ex.Message}; its lines are dropped until it can");
        }

        Close();
        failedAt = Stopwatch.GetTimestamp();
        lostBecause = ex.Message;
    }

    private void Rotate()
    {
        if (failedAt is not null)
        {
            return;
        }

        try
        {
            Close();
            if (File.Exists(Path))
            {
                File.Move(Path, PreviousPath, overwrite: true);
            }

            stream = OwnFile.CreateNew(Path, FileShare.ReadWrite, bufferSize: 0);
            size = 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex);
        }
    }

    private FileStream OpenToAppend()
    {
        var opened = OwnFile.OpenToAppend(Path, FileShare.ReadWrite, bufferSize: 0);
        size = opened.Length;
        return opened;
    }

    private void Close()
    {
        // Unbuffered, so closing has nothing left to write and cannot fail on a full disk.
        stream?.Dispose();
        stream = null;
    }
}
