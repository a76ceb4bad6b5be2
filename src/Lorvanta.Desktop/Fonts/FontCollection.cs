using System.Buffers.Binary;

namespace Lorvanta.Desktop.Fonts;

/// <summary>
/// Font collections (.ttc, as the CJK fonts of most systems ship) hold several faces that share tables.
/// raylib reads only a single face starting at the file's first byte, so the first face of a collection is
/// copied out into a file of its own: its table directory, with every table it names.
/// </summary>
internal static class FontCollection
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const int DirectoryHeader = 12;
    private const int TableRecord = 16;

    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 16 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>The first face of a collection as a standalone font; null when the file is not a collection or is damaged.</summary>
    public static byte[]? FirstFace(ReadOnlySpan<byte> data)
    {
        if (!IsCollection(data) || BinaryPrimitives.ReadUInt32BigEndian(data[8..]) == 0)
        {
            return null;
        }

        var face = (int)BinaryPrimitives.ReadUInt32BigEndian(data[12..]);
        if (face < 0 || face > data.Length - DirectoryHeader)
        {
            return null;
        }

        var tableCount = BinaryPrimitives.ReadUInt16BigEndian(data[(face + 4)..]);
        var directoryLength = DirectoryHeader + (tableCount * TableRecord);
        if (face > data.Length - directoryLength)
        {
            return null;
        }

        var tables = new List<(int Record, int Offset, int Length)>(tableCount);
        var total = (long)directoryLength;
        for (var i = 0; i < tableCount; i++)
        {
            var record = face + DirectoryHeader + (i * TableRecord);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(data[(record + 8)..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[(record + 12)..]);
            if (offset > (uint)data.Length || length > (uint)data.Length - offset)
            {
                return null;
            }

            tables.Add((record, (int)offset, (int)length));
            total += Aligned((int)length);
        }

        if (total > int.MaxValue)
        {
            return null;
        }

        var result = new byte[total];
        data.Slice(face, DirectoryHeader).CopyTo(result);
        var next = directoryLength;
        for (var i = 0; i < tables.Count; i++)
        {
            var (record, offset, length) = tables[i];
            var target = DirectoryHeader + (i * TableRecord);
            data.Slice(record, TableRecord).CopyTo(result.AsSpan(target));
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(target + 8), (uint)next);
            data.Slice(offset, length).CopyTo(result.AsSpan(next));
            next += Aligned(length);
        }

        return result;
    }

    // Tables start on four-byte boundaries.
    private static int Aligned(int length) => (length + 3) & ~3;
}
