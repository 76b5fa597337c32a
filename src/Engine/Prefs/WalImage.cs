using System.Buffers.Binary;

namespace Engine.Prefs;

/// The database as its writer last committed it, made from the bytes of the main file and its
/// write-ahead journal: the journal's committed pages laid over the file's. Needs no lock, no index
/// file and no write access, so a profile that SQLite cannot open here (a read-only folder with no
/// index file beside it, a full disk, a file another program keeps locked) can still be read.
static class WalImage
{
    const int HeaderSize = 32, FrameHeaderSize = 24;

    /// The committed database; the main file as it is when the journal holds nothing usable for it.
    public static byte[] Apply(byte[] main, byte[] journal)
    {
        if (journal.Length < HeaderSize) return main;
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(journal);
        if (magic is not (0x377f0682 or 0x377f0683)) return main;
        bool bigEndianSums = (magic & 1) == 1;
        uint pageSize = BinaryPrimitives.ReadUInt32BigEndian(journal.AsSpan(8));
        if (pageSize is < 512 or > 65536 || (pageSize & (pageSize - 1)) != 0) return main;
        if (main.Length >= 100 && MainPageSize(main) != pageSize) return main; // the journal of another database
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(journal.AsSpan(16)), salt2 = BinaryPrimitives.ReadUInt32BigEndian(journal.AsSpan(20));
        uint s0 = 0, s1 = 0;
        Sum(journal.AsSpan(0, 24), bigEndianSums, ref s0, ref s1);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(journal.AsSpan(24)) || s1 != BinaryPrimitives.ReadUInt32BigEndian(journal.AsSpan(28))) return main;

        var uncommitted = new Dictionary<uint, int>();
        var committed = new Dictionary<uint, int>();
        uint pages = 0;
        int frame = FrameHeaderSize + (int)pageSize;
        for (int at = HeaderSize; at + frame <= journal.Length; at += frame)
        {
            var header = journal.AsSpan(at, FrameHeaderSize);
            uint page = BinaryPrimitives.ReadUInt32BigEndian(header), commitSize = BinaryPrimitives.ReadUInt32BigEndian(header[4..]);
            // Frames from an earlier round of the journal, or torn by a crash, end what counts.
            if (page == 0 || BinaryPrimitives.ReadUInt32BigEndian(header[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(header[12..]) != salt2) break;
            Sum(header[..8], bigEndianSums, ref s0, ref s1);
            Sum(journal.AsSpan(at + FrameHeaderSize, (int)pageSize), bigEndianSums, ref s0, ref s1);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(header[16..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(header[20..])) break;
            uncommitted[page] = at + FrameHeaderSize;
            if (commitSize == 0) continue;
            foreach (var (p, offset) in uncommitted) committed[p] = offset;
            uncommitted.Clear();
            pages = commitSize;
        }
        if (pages == 0) return main;

        var image = new byte[checked((int)(pages * (long)pageSize))];
        Buffer.BlockCopy(main, 0, image, 0, Math.Min(main.Length, image.Length));
        foreach (var (page, offset) in committed)
            if (page <= pages) Buffer.BlockCopy(journal, offset, image, checked((int)((page - 1) * (long)pageSize)), (int)pageSize);
        return image;
    }

    static uint MainPageSize(byte[] main)
    {
        uint size = BinaryPrimitives.ReadUInt16BigEndian(main.AsSpan(16));
        return size == 1 ? 65536 : size;
    }

    /// The journal's running checksum over 8-byte steps, in the byte order its magic number names.
    static void Sum(ReadOnlySpan<byte> data, bool bigEndian, ref uint s0, ref uint s1)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            unchecked
            {
                s0 += x0 + s1;
                s1 += x1 + s0;
            }
        }
    }
}
