using System.Buffers.Binary;
using System.IO.Hashing;

namespace Lorvanta.Engine.Storage;

/// <summary>
/// The store's state after each step of the game, forced to disk before the step's frame is drawn. The file
/// has two slots of a fixed size, written in place in turn: each holds a whole state (the store file's own
/// JSON) with a number that grows by one per state and a checksum. A write that a crash tears leaves the other
/// slot whole, one step older; so at the next launch the whole slot with the higher number is the last state
/// the screen showed. Writing in place into blocks the file already has makes the sync a data-only one, with
/// no size or name to change: a fraction of a millisecond. The file is opened for each write, so the game holds
/// no file of its disk open for writing between steps.
/// </summary>
/// <remarks>
/// An empty state (no JSON) marks a journal whose last state the store file already holds: it is written once
/// the store file has been saved at a launch and at the quit, so a store file set down by hand between games is
/// read as it stands.
/// </remarks>
public sealed class PreferenceJournal
{
    public const string FileName = "preferences.journal";

    private const int HeaderBytes = 4096;
    private const int SmallestSlot = 16 * 1024;
    private const int RecordHeaderBytes = 20;
    private const uint FileMagic = 0x314A564C; // "LVJ1"
    private const uint RecordMagic = 0x3152564C; // "LVR1"

    private readonly string path;
    private int slotBytes;
    private long number;

    private PreferenceJournal(string path, int slotBytes, long number)
    {
        this.path = path;
        this.slotBytes = slotBytes;
        this.number = number;
    }

    /// <summary>The number of the last state written.</summary>
    public long Number => number;

    /// <summary>
    /// What the journal at the path holds: the number of its last whole state, and that state's JSON, or null
    /// when it holds none (no file, nothing whole, or a state the store file already has).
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

        var slot = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
        if (slot < SmallestSlot || HeaderBytes + (2L * slot) > bytes.Length)
        {
            return (0, null);
        }

        var best = (Number: 0L, State: (byte[]?)null);
        for (var index = 0; index < 2; index++)
        {
            if (ReadRecord(bytes.AsSpan(HeaderBytes + (index * slot), slot)) is { } record && record.Number > best.Number)
            {
                best = record;
            }
        }

        return best;
    }

    /// <summary>
    /// Starts a new journal file in place of any old one, holding only the mark that the store file is whole,
    /// numbered after <paramref name="lastNumber"/>; slots hold at least twice a state of <paramref name="stateBytes"/>.
    /// </summary>
    public static PreferenceJournal Create(string path, long lastNumber, int stateBytes)
    {
        var slot = SlotFor(stateBytes);
        var number = lastNumber + 1;
        AtomicFile.Write(path, Layout(slot, number, []));
        return new PreferenceJournal(path, slot, number);
    }

    /// <summary>Writes a state into the slot the last one did not use, and forces it to disk.</summary>
    public void Append(ReadOnlySpan<byte> state) => Write(state);

    /// <summary>Marks that the store file holds the last state, so the next launch reads the store file alone.</summary>
    public void MarkSaved() => Write([]);

    private void Write(ReadOnlySpan<byte> state)
    {
        var next = number + 1;
        var gone = UnixFiles.Available ? UnixFiles.Look(path) is null or { IsSymbolicLink: true } or { Links: > 1 } : !File.Exists(path);
        if (RecordHeaderBytes + state.Length > slotBytes || gone)
        {
            // A store grown past its slot (a huge text, say) gets a new file with larger slots. A journal deleted
            // while the game runs, or whose name was given to a link, gets a new file of its own too: without it
            // the steps would only reach the disk within a second, and a kill in that time would undo them.
            var slot = Math.Max(slotBytes, SlotFor(state.Length));
            AtomicFile.Write(path, Layout(slot, next, state));
            slotBytes = slot;
            number = next;
            return;
        }

        var record = Record(next, state);
        using (var file = File.OpenHandle(path, FileMode.Open, FileAccess.Write, FileShare.Read))
        {
            RandomAccess.Write(file, record, HeaderBytes + ((next % 2) * (long)slotBytes));
            if (!UnixFiles.SyncData(file))
            {
                RandomAccess.FlushToDisk(file);
            }
        }

        number = next;
    }

    private static int SlotFor(int stateBytes) =>
        Math.Max(SmallestSlot, (int)Math.Min(int.MaxValue / 4, ((2L * (stateBytes + RecordHeaderBytes)) + 4095) / 4096 * 4096));

    private static byte[] Layout(int slot, long number, ReadOnlySpan<byte> state)
    {
        var bytes = new byte[HeaderBytes + (2L * slot)];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, FileMagic);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), slot);
        Record(number, state).CopyTo(bytes.AsSpan(HeaderBytes + (int)((number % 2) * slot)));
        return bytes;
    }

    /// <summary>Magic, length, number, checksum of (number, length, state), then the state.</summary>
    private static byte[] Record(long number, ReadOnlySpan<byte> state)
    {
        var record = new byte[RecordHeaderBytes + state.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(record, RecordMagic);
        BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(4), state.Length);
        BinaryPrimitives.WriteInt64LittleEndian(record.AsSpan(8), number);
        state.CopyTo(record.AsSpan(RecordHeaderBytes));
        BinaryPrimitives.WriteUInt32LittleEndian(record.AsSpan(16), Checksum(record));
        return record;
    }

    private static (long Number, byte[]? State)? ReadRecord(ReadOnlySpan<byte> slot)
    {
        if (BinaryPrimitives.ReadUInt32LittleEndian(slot) != RecordMagic)
        {
            return null;
        }

        var length = BinaryPrimitives.ReadInt32LittleEndian(slot[4..]);
        if (length < 0 || RecordHeaderBytes + length > slot.Length)
        {
            return null;
        }

        var record = slot[..(RecordHeaderBytes + length)];
        if (BinaryPrimitives.ReadUInt32LittleEndian(record[16..]) != Checksum(record))
        {
            return null;
        }

        var number = BinaryPrimitives.ReadInt64LittleEndian(record[8..]);
        return number <= 0 ? null : (number, length == 0 ? null : record[RecordHeaderBytes..].ToArray());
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
