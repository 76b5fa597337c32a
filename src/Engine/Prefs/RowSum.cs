using System.Buffers.Binary;
using SQLitePCL;

namespace Engine.Prefs;

/// The checksum every row of the profile carries beside its key, type and value: a 64-bit FNV-1a over
/// each column's storage class and bytes exactly as SQLite holds them. A row read back with another sum
/// than it was written with has been changed by something other than the game (a damaged disk, a flipped
/// byte); any change of a single byte of key, type or value always changes the sum.
static class RowSum
{
    const ulong Basis = 14695981039346656037, Prime = 1099511628211;

    /// The name under which the open connections know the sum as an SQL function (key, type, value).
    public const string SqlFunction = "drumuri_rowsum";

    /// The sum of a row the game writes: its key and, for text, its value as the UTF-8 bytes it binds.
    public static long Of(ReadOnlySpan<byte> key, PrefType type, object value, ReadOnlySpan<byte> text)
    {
        ulong h = Basis;
        h = Text(h, raw.SQLITE_TEXT, key);
        h = Whole(h, (long)type);
        return unchecked((long)(type switch
        {
            PrefType.Int => Whole(h, (int)value),
            // SQLite keeps no NaN: it stores NULL for one.
            PrefType.Float when double.IsNaN((float)value) => Class(h, raw.SQLITE_NULL),
            PrefType.Float => Real(h, (float)value),
            _ => Text(h, raw.SQLITE_TEXT, text),
        }));
    }

    /// The sum of the row a statement stands on, its key, type and value in columns 0, 1 and 2.
    public static long Of(sqlite3_stmt row)
    {
        ulong h = Basis;
        for (int column = 0; column < 3; column++)
        {
            int kind = raw.sqlite3_column_type(row, column);
            h = kind switch
            {
                raw.SQLITE_INTEGER => Whole(h, raw.sqlite3_column_int64(row, column)),
                raw.SQLITE_FLOAT => Real(h, raw.sqlite3_column_double(row, column)),
                raw.SQLITE_TEXT or raw.SQLITE_BLOB => Text(h, kind, raw.sqlite3_column_blob(row, column)),
                _ => Class(h, raw.SQLITE_NULL),
            };
        }
        return unchecked((long)h);
    }

    /// Makes the sum an SQL function on the connection, so rows that have none can be given theirs in one statement.
    public static void Register(sqlite3 db)
    {
        const int Deterministic = 0x800; // SQLITE_DETERMINISTIC
        int rc = raw.sqlite3_create_function(db, SqlFunction, 3, raw.SQLITE_UTF8 | Deterministic, null, (context, _, args) =>
        {
            ulong h = Basis;
            foreach (var arg in args)
            {
                int kind = raw.sqlite3_value_type(arg);
                h = kind switch
                {
                    raw.SQLITE_INTEGER => Whole(h, raw.sqlite3_value_int64(arg)),
                    raw.SQLITE_FLOAT => Real(h, raw.sqlite3_value_double(arg)),
                    raw.SQLITE_TEXT or raw.SQLITE_BLOB => Text(h, kind, raw.sqlite3_value_blob(arg)),
                    _ => Class(h, raw.SQLITE_NULL),
                };
            }
            raw.sqlite3_result_int64(context, unchecked((long)h));
        });
        if (rc != raw.SQLITE_OK) throw new Microsoft.Data.Sqlite.SqliteException("cannot make the row checksum known to SQLite", rc);
    }

    static ulong Byte(ulong h, byte b) => unchecked((h ^ b) * Prime);

    static ulong Bytes(ulong h, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) h = Byte(h, b);
        return h;
    }

    static ulong Class(ulong h, int kind) => Byte(h, (byte)kind);

    static ulong Whole(ulong h, long v)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(bytes, v);
        return Bytes(Class(h, raw.SQLITE_INTEGER), bytes);
    }

    static ulong Real(ulong h, double v)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(bytes, BitConverter.DoubleToInt64Bits(v));
        return Bytes(Class(h, raw.SQLITE_FLOAT), bytes);
    }

    // The length goes first, so that where one column ends and the next begins counts too.
    static ulong Text(ulong h, int kind, ReadOnlySpan<byte> bytes)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
        return Bytes(Bytes(Class(h, kind), length), bytes);
    }
}
