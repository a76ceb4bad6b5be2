using System.Buffers.Binary;
using System.IO.Hashing;

namespace Lorvanta.Engine.Storage;

/// <summary>
/// The store's steps, each forced to disk before its frame is drawn. The file begins with a whole state (the
/// store file's own JSON) and goes on with one record per step that holds only what the step changed: the
/// keys it set with their new values, and the keys it removed. Each record carries a number that grows and a
/// checksum, so a record a crash tore is told apart and left out with whatever would follow it: the launch
/// after a crash takes the whole state with every whole step after it, the last state the screen showed.
/// </summary>
/// <remarks>
/// <para>The file is made with room of zeros after its whole state, and the records are written in place into
/// that room, so a step's sync moves its few hundred bytes of data with no size to change; a step past the room
/// grows the file. Before the room runs out, the background writer folds the journal (<see cref="Fold"/>): once
/// the store file holds a state, a new journal starts from that state, carrying the steps after it, and takes the
/// old one's name by a rename. The file is opened for each step, so the game holds no file of its disk open for
/// writing between steps.</para>
/// <para>A saved mark (<see cref="MarkSaved"/>) says the store file holds the last state: written at a launch and
/// at the quit, so a store file set down by hand between games is read as it stands.</para>
/// </remarks>
public sealed class PreferenceJournal
{
    public const string FileName = "preferences.journal";

    private const int HeaderBytes = 4096;
    private const int SmallestRoom = 16 * 1024;
    private const int RecordHeaderBytes = 20;
    private const uint FileMagic = 0x324A564C; // "LVJ2"
    private const uint RecordMagic = 0x3252564C; // "LVR2"

    private readonly object gate = new();
    private readonly string path;

    // The steps written since the whole state at the file's head, with the store's version after each: a fold carries those the store file lacks.
    private List<(long Version, byte[] Record)> steps = [];
    private long baseVersion;
    private long wholeEnd;
    private long end;
    private long room;
    private long number;
    private bool closed;

    // Set when steps went by that no record holds: the next step starts the file again from a whole state.
    private bool behind;

    // Grows each time the file is started again at a step, so a fold begun on the file before lets it be.
    private int generation;

    private PreferenceJournal(string path, long baseVersion, long wholeEnd, long end, long room, long number)
    {
        this.path = path;
        this.baseVersion = baseVersion;
        this.wholeEnd = wholeEnd;
        this.end = end;
        this.room = room;
        this.number = number;
    }

    private enum Kind : byte
    {
        Whole = 1,
        Step = 2,
        Saved = 3,
    }

    /// <summary>Where a fold makes the new journal before it takes the journal's name: a crash may leave it half made, and the next launch removes it.</summary>
    public static string FoldingPath(string path) => path + ".fold";

    /// <summary>The number of the last record written.</summary>
    public long Number
    {
        get
        {
            lock (gate)
            {
                return number;
            }
        }
    }

    /// <summary>Whether the steps since the whole state fill half the file's room: the next time the store file is written, a fold is due.</summary>
    public bool FoldDue
    {
        get
        {
            lock (gate)
            {
                return !closed && steps.Count > 0 && end - wholeEnd > room / 2;
            }
        }
    }

    /// <summary>
    /// What the journal at the path holds: the number of its last whole record, and the state after it (the store
    /// file's JSON), or null when it holds none (no file, nothing whole, or a saved mark after its last step).
    /// </summary>
    public static (long Number, byte[]? State) Read(string path)
    {
        byte[] bytes;
        try
        {
            if (UnixFiles.Look(path) is { IsSymbolicLink: true } || new FileInfo(path).LinkTarget is not null)
            {
                // Never the game's: a link planted under the name would have the game load a file of someone else's.
                return (0, null);
            }

            bytes = File.Exists(path) ? File.ReadAllBytes(path) : [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (0, null);
        }

        if (bytes.Length < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != FileMagic)
        {
            return (0, null);
        }

        SortedDictionary<string, PreferenceValue>? state = null;
        var last = 0L;
        var saved = false;
        for (var offset = (long)HeaderBytes; ReadRecord(bytes, offset, last) is { } record; offset += record.Length)
        {
            if (state is null ? record.Kind != Kind.Whole : record.Kind == Kind.Whole)
            {
                break;
            }

            switch (record.Kind)
            {
                case Kind.Whole when PreferenceFile.Parse(record.Payload.Span).Values is { } values:
                    state = new SortedDictionary<string, PreferenceValue>(values, StringComparer.Ordinal);
                    saved = false;
                    break;
                case Kind.Step when StepChanges.Read(record.Payload.Span) is { } changes:
                    changes.ApplyTo(state!);
                    saved = false;
                    break;
                case Kind.Saved:
                    saved = true;
                    break;
                default:
                    // Whole by its checksum yet not readable: written by no game of this kind, so nothing from it on is trusted.
                    return (last, saved || state is null ? null : PreferenceFile.Serialize(state));
            }

            last = record.Number;
        }

        return (last, saved || state is null ? null : PreferenceFile.Serialize(state));
    }

    /// <summary>
    /// Starts a new journal file in place of any old one, holding the store file's state (at the store's
    /// <paramref name="version"/>) and the mark that the store file is whole, numbered after <paramref name="lastNumber"/>.
    /// </summary>
    public static PreferenceJournal Create(string path, long lastNumber, long version, IEnumerable<KeyValuePair<string, PreferenceValue>> state)
    {
        var whole = Record(lastNumber + 1, Kind.Whole, PreferenceFile.Serialize(state));
        var saved = Record(lastNumber + 2, Kind.Saved, []);
        var room = RoomFor(whole.Length);
        AtomicFile.Write(path, Layout(whole, [saved], room));
        return new PreferenceJournal(path, version, HeaderBytes + whole.Length, HeaderBytes + whole.Length + saved.Length, room, lastNumber + 2);
    }

    /// <summary>
    /// Writes a step's changes (the store at <paramref name="version"/> after it) after the last record, and forces
    /// them to disk. A journal deleted while the game runs, or whose name was given to a link, or one that missed
    /// steps, is made again as a new file of its own holding <paramref name="wholeState"/>: without it the step would
    /// reach the disk only with the store file, and a kill before that would undo it.
    /// </summary>
    public void Append(long version, IReadOnlyList<KeyValuePair<string, PreferenceValue?>> changes, Func<IEnumerable<KeyValuePair<string, PreferenceValue>>> wholeState)
    {
        ArgumentNullException.ThrowIfNull(changes);
        ArgumentNullException.ThrowIfNull(wholeState);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(closed, this);
            if (behind || Gone())
            {
                var whole = Record(number + 1, Kind.Whole, PreferenceFile.Serialize(wholeState()));
                var newRoom = RoomFor(whole.Length);
                AtomicFile.Write(path, Layout(whole, [], newRoom));
                StartedAt(version, whole.Length, [], HeaderBytes + whole.Length, newRoom);
                number = RecordNumber(whole);
                behind = false;
                generation++;
                return;
            }

            var record = Record(number + 1, Kind.Step, StepChanges.Write(changes));
            WriteAtEnd(record);
            steps.Add((version, record));
        }
    }

    /// <summary>Says that steps go by that this journal will not hold (its folder was moved away): the next step it takes starts it again whole.</summary>
    public void LoseTrack()
    {
        lock (gate)
        {
            behind = true;
        }
    }

    /// <summary>Marks that the store file holds the last state, so the next launch reads the store file alone; nothing is written after it.</summary>
    public void MarkSaved()
    {
        lock (gate)
        {
            if (!closed)
            {
                closed = true;
                var saved = Record(number + 1, Kind.Saved, []);
                if (Gone())
                {
                    // A file of its own holding only the mark: the store file is all there is to read.
                    AtomicFile.Write(path, Layout(saved, [], 0));
                }
                else
                {
                    WriteAtEnd(saved);
                }
            }
        }
    }

    /// <summary>Writes nothing more: the journal's file is about to be removed.</summary>
    public void Abandon()
    {
        lock (gate)
        {
            closed = true;
        }
    }

    /// <summary>
    /// Once the store file holds <paramref name="state"/> (the store at <paramref name="version"/>), starts the
    /// journal afresh from it, with the steps after it, in a new file that takes the journal's name by a rename.
    /// On the writer's thread: the steps go on meanwhile, and only the last ones written during the fold wait for
    /// its rename. A fold the disk refuses leaves the old journal as it was, still whole.
    /// </summary>
    public void Fold(long version, IEnumerable<KeyValuePair<string, PreferenceValue>> state)
    {
        List<(long Version, byte[] Record)> carried;
        long wholeNumber;
        int foldedGeneration;
        lock (gate)
        {
            if (closed || behind || version <= baseVersion)
            {
                return;
            }

            foldedGeneration = generation;
            carried = [.. steps.Where(step => step.Version > version)];
            wholeNumber = carried.Count > 0 ? RecordNumber(carried[0].Record) - 1 : number;
        }

        var whole = Record(wholeNumber, Kind.Whole, PreferenceFile.Serialize(state));
        var newRoom = RoomFor(whole.Length);
        var bytes = Layout(whole, [.. carried.Select(step => step.Record)], newRoom);
        var newEnd = bytes.Length - (long)newRoom;

        var temporary = FoldingPath(path);
        try
        {
            using var file = OwnFile.CreateNew(temporary, bufferSize: 0);
            file.Write(bytes);
            file.Flush(flushToDisk: true);
            lock (gate)
            {
                if (closed || behind || generation != foldedGeneration)
                {
                    file.Dispose();
                    OwnFile.TryDelete(temporary);
                    return;
                }

                // The steps written since the new file was begun: few, so the main thread waits for little.
                var later = steps.Where(step => step.Version > version).Skip(carried.Count).ToList();
                foreach (var (_, record) in later)
                {
                    file.Position = newEnd;
                    file.Write(record);
                    newEnd += record.Length;
                }

                if (later.Count > 0)
                {
                    file.Flush(flushToDisk: true);
                }

                file.Dispose();
                File.Move(temporary, path, overwrite: true);
                UnixFiles.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
                StartedAt(version, whole.Length, [.. carried, .. later], newEnd, newRoom);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            OwnFile.TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Whether the file under the journal's name is no longer the journal's own: deleted, or a link to a file elsewhere.</summary>
    private bool Gone() => UnixFiles.Available ? UnixFiles.Look(path) is null or { IsSymbolicLink: true } or { Links: > 1 } : !File.Exists(path);

    private void StartedAt(long version, int wholeBytes, List<(long Version, byte[] Record)> stepsAfter, long newEnd, long newRoom)
    {
        steps = stepsAfter;
        baseVersion = version;
        wholeEnd = HeaderBytes + wholeBytes;
        end = newEnd;
        room = newRoom;
    }

    /// <summary>A new file's bytes: the head, a whole state, the records after it, then the room of zeros.</summary>
    private static byte[] Layout(byte[] whole, IReadOnlyList<byte[]> after, int room)
    {
        var bytes = new byte[HeaderBytes + whole.Length + after.Sum(record => record.Length) + room];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, FileMagic);
        whole.CopyTo(bytes, HeaderBytes);
        var offset = HeaderBytes + whole.Length;
        foreach (var record in after)
        {
            record.CopyTo(bytes, offset);
            offset += record.Length;
        }

        return bytes;
    }

    private void WriteAtEnd(byte[] record)
    {
        using (var file = File.OpenHandle(path, FileMode.Open, FileAccess.Write, FileShare.Read))
        {
            RandomAccess.Write(file, record, end);
            if (!UnixFiles.SyncData(file))
            {
                RandomAccess.FlushToDisk(file);
            }
        }

        end += record.Length;
        number = RecordNumber(record);
    }

    /// <summary>Room for the steps of a while after a whole state: as much as the state, so a fold, which writes the state again, comes seldom.</summary>
    private static int RoomFor(int wholeBytes) => Math.Max(SmallestRoom, (int)Math.Min(int.MaxValue / 4, (wholeBytes + 4095L) / 4096 * 4096));

    private static long RecordNumber(byte[] record) => BinaryPrimitives.ReadInt64LittleEndian(record.AsSpan(8));

    /// <summary>Magic, length, number, checksum of (length, number, kind, payload), then the kind and the payload.</summary>
    private static byte[] Record(long number, Kind kind, ReadOnlySpan<byte> payload)
    {
        var record = new byte[RecordHeaderBytes + 1 + payload.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(record, RecordMagic);
        BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(4), 1 + payload.Length);
        BinaryPrimitives.WriteInt64LittleEndian(record.AsSpan(8), number);
        record[RecordHeaderBytes] = (byte)kind;
        payload.CopyTo(record.AsSpan(RecordHeaderBytes + 1));
        BinaryPrimitives.WriteUInt32LittleEndian(record.AsSpan(16), Checksum(record));
        return record;
    }

    /// <summary>The whole record at the offset, numbered after <paramref name="previous"/>; null for zeros, a torn record or the file's end.</summary>
    private static (Kind Kind, long Number, ReadOnlyMemory<byte> Payload, int Length)? ReadRecord(byte[] bytes, long offset, long previous)
    {
        if (offset + RecordHeaderBytes + 1 > bytes.Length || BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((int)offset)) != RecordMagic)
        {
            return null;
        }

        var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan((int)offset + 4));
        if (length < 1 || offset + RecordHeaderBytes + length > bytes.Length)
        {
            return null;
        }

        var record = bytes.AsSpan((int)offset, RecordHeaderBytes + length);
        var number = BinaryPrimitives.ReadInt64LittleEndian(record[8..]);
        if (BinaryPrimitives.ReadUInt32LittleEndian(record[16..]) != Checksum(record) || number <= previous)
        {
            return null;
        }

        return ((Kind)record[RecordHeaderBytes], number, bytes.AsMemory((int)offset + RecordHeaderBytes + 1, length - 1), RecordHeaderBytes + length);
    }

    /// <summary>CRC-32 of the record but its magic and its checksum's own place.</summary>
    private static uint Checksum(ReadOnlySpan<byte> record)
    {
        var crc = new Crc32();
        crc.Append(record[4..16]);
        crc.Append(record[RecordHeaderBytes..]);
        return crc.GetCurrentHashAsUInt32();
    }
}
