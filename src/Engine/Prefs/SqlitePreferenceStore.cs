using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine.Prefs;

/// The profile on disk: one key/value table in SQLite, WAL journal, synchronous=FULL. Reads come
/// from memory and see every write at once; the writes gather in memory and reach the disk together
/// at a commit (the runtime's end of every frame), one transaction each, so the writes of one action
/// land together or not at all, and a committed frame is on the disk past a killed process or a power cut.
///
/// Every row carries a checksum of its key, type and value, written with it and checked when the
/// profile is read at the start (a profile from before the checksums gets them then, in one transaction).
///
/// Whatever state the file is in, the game starts and the player is told once:
/// - rows whose checksum does not match them (a byte changed on the disk) count as a new player's,
///   are named, and stay on disk as they are until the game writes them;
/// - rows the store cannot read, or whose values lie outside what the game uses (the <see cref="ValueRule"/>),
///   count as unset and stay on disk as they are until the game writes them;
/// - a damaged file is kept aside and a fresh profile starts;
/// - a profile that cannot be written (a read-only folder, a full disk, another program holding it
///   locked for longer than <see cref="LockWait"/>) is read as far as it can be, and the game runs on memory;
/// - a profile another copy of the game has open is read, never written: this copy runs on memory;
/// - a database that is not a profile (other tables, no table of the game's) is left untouched;
/// - a write that fails later stays in memory and is tried again; each kind of failure is told once;
/// - a profile file deleted, moved or replaced while the game runs is found at the next commit, and
///   everything the game holds is written to a new file at the path.
/// Dispose (a clean exit) commits, then folds the journal into the main file, so that file alone
/// holds everything. The store is used from the main thread; its commits run on a writer thread of its
/// own (SqlitePreferenceStore.Writer.cs), so a frame never waits for the disk's flush.
public sealed partial class SqlitePreferenceStore : MemoryPreferenceStore, IDisposable
{
    /// The longest the start waits, in all, for a profile another program holds locked.
    public static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    /// A throttled value (<see cref="IPreferenceStore.SetFloatThrottled"/>) is committed at most this
    /// often, in seconds of frame time, while it keeps changing.
    public const double ThrottleSeconds = 1;

    /// The longest profile path SQLite opens, in UTF-8 bytes.
    public const int LongestPath = 504;

    /// The file beside the profile that a running game holds locked, so that a second game started
    /// on the same profile knows it is in use.
    public const string LockSuffix = ".lock";

    /// The longest one write during play waits for such a lock before it counts as failed.
    const int PlayLockWaitMs = 200;

    // SQLite's primary result codes.
    const int SqlitePerm = 3, SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqliteIoErr = 10,
        SqliteCorrupt = 11, SqliteFull = 13, SqliteCantOpen = 14, SqliteAuth = 23, SqliteNotADb = 26;
    // The journal's shared index could not grow: on a full disk this comes before any write.
    const int SqliteIoErrShmSize = SqliteIoErr | 19 << 8;

    readonly string path;
    readonly ValueRule? rule;
    readonly Stopwatch clock = Stopwatch.StartNew();
    SqliteConnection? connection;
    sqlite3_stmt? upsert;
    FileStream? lockFile;
    bool loaded;
    bool disposed;
    // Rows read at the start that could not be read as their type: "key" (why).
    readonly List<string> unreadable = new();
    // Rows read at the start whose values the rule refused: "key" (why).
    readonly List<string> refused = new();
    // Rows read at the start whose checksum does not match them: "key".
    readonly List<string> damaged = new();
    // Keys changed in memory whose write has not reached the disk yet; throttled ones apart.
    readonly HashSet<string> pending = new(StringComparer.Ordinal);
    readonly HashSet<string> throttled = new(StringComparer.Ordinal);
    double frameClock;
    double? throttledCommittedAt;

    /// Opens (or creates) the profile at path. rule, when given, says which stored values the game
    /// can use; the others read as absent, as for a new player.
    public SqlitePreferenceStore(string path, ValueRule? rule = null)
    {
        this.path = FullPath(path) ?? path ?? "";
        this.rule = rule;
        Open();
        StartWriter();
    }

    public string FilePath => path;

    /// False while changes are not reaching the disk: running on memory, or writes failing for now.
    public bool Persistent => writable && !failing;

    /// True when another copy of the game had this profile open: this one read it and runs on memory.
    public bool InUseByAnotherGame => inUseByAnotherGame;

    /// SQLite's synchronous setting on the open profile (2: FULL), -1 when running on memory.
    internal long Synchronous
    {
        get
        {
            lock (diskLock)
            {
                if (connection?.Handle is not { } db) return -1;
                Check(db, raw.sqlite3_prepare_v2(db, "PRAGMA synchronous;", out var statement));
                using (statement) return raw.sqlite3_step(statement) == raw.SQLITE_ROW ? raw.sqlite3_column_int64(statement, 0) : -1;
            }
        }
    }

    /// How long after a failed write the disk is tried again (changes in between wait in memory).
    /// Read on the main thread.
    internal TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(2);

    /// For tests of what a kill leaves: called at every moment one could come between two writes,
    /// with what comes next. On the main thread: "set KEY" (the game changed a key, in memory) and
    /// "batch N" (the changes so far are handed to the writer as batch N). On the writer's thread, in
    /// a commit: "begin", "row KEY" for each key, "commit", and "committed N" once every batch up to
    /// N is on the disk.
    public Action<string>? WriteStage { get; set; }

    static string? FullPath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    // ---- opening ----

    void Open()
    {
        Exception? cause;
        bool damaged = false;
        try
        {
            if (PathProblem() is { } problem)
            {
                Notify($"Your profile cannot be saved ({problem}). The game goes on, but changes made now will not be kept.");
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!TakeLock())
            {
                inUseByAnotherGame = true;
                bool read = File.Exists(path) && ReadWhatItHolds();
                if (!read) Values.Clear();
                Notify(read
                    ? "Your profile is in use by another copy of the game. This one goes on with what the profile held, but changes made here will not be kept."
                    : "Your profile is in use by another copy of the game. This one goes on with an empty profile, and changes made here will not be kept.");
                if (read) TellUnreadable();
                return;
            }
            OpenWritable(load: true);
            TellUnreadable();
            return;
        }
        catch (ForeignDatabase)
        {
            Close();
            ReleaseLock();
            Values.Clear();
            Notify($"{path} is not a profile of this game (it holds other tables) and is left as it is. The game goes on with an empty profile, and changes made now will not be kept.");
            return;
        }
        catch (SqliteException e) when (IsDamage(e)) { cause = e; damaged = true; }
        catch (Exception e) when (e is not OutOfMemoryException) { cause = e; }
        Close();
        if (damaged) StartAfresh();
        else
        {
            ReleaseLock();
            RunOnWhatItHolds(cause);
        }
    }

    /// Why the path cannot name a profile file at all, or null.
    string? PathProblem()
    {
        if (!Path.IsPathRooted(path)) return "no file path was given";
        if (path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar)) return $"{path} is a folder";
        int bytes = Encoding.UTF8.GetByteCount(path);
        if (bytes > LongestPath) return $"its path is too long: {bytes} bytes, where a profile's path may have at most {LongestPath}";
        var kind = FileKinds.Of(path);
        return kind switch
        {
            FileKind.Folder => $"{path} is a folder",
            FileKind.Device or FileKind.Pipe or FileKind.Socket or FileKind.LinkLoop or FileKind.NotAFolderOnTheWay or FileKind.TooLong
                => $"{path} {FileKinds.Words(kind)}",
            _ => null,
        };
    }

    /// Locks the file beside the profile for as long as this store has it open. False when another
    /// game holds it; true too when no lock file can be made there (the profile's own open says why).
    bool TakeLock()
    {
        try
        {
            // FileShare.None: an advisory lock (flock) on Linux and macOS, an exclusive open on Windows.
            lockFile = new FileStream(path + LockSuffix, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException e) when (IsHeldElsewhere(e)) { return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    // EWOULDBLOCK on Linux (11) and macOS (35); a sharing violation on Windows.
    static bool IsHeldElsewhere(IOException e) => e.GetType() == typeof(IOException) && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    void ReleaseLock()
    {
        lockFile?.Dispose();
        lockFile = null;
    }

    /// Raised at the start for a database whose tables are not the game's.
    sealed class ForeignDatabase : Exception;

    void OpenWritable(bool load)
    {
        connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
        var db = connection.Handle!;
        WaitNoLongerThanTheStartAllows(db);
        // Before anything is written into it, not even the journal's mode.
        if (IsForeign(db)) throw new ForeignDatabase();
        WaitNoLongerThanTheStartAllows(db);
        CheckIntact(db);
        WaitNoLongerThanTheStartAllows(db);
        Exec(db, "PRAGMA journal_mode=WAL;");
        // FULL: every commit is synced to the disk before it returns, so it survives a power cut.
        Exec(db, "PRAGMA synchronous=FULL;");
        // SQLite opens a file it may not write read-only without a word: ask.
        if (raw.sqlite3_db_readonly(db, "main") == 1) throw new SqliteException("the profile file is read-only", SqliteReadOnly);
        WaitNoLongerThanTheStartAllows(db);
        Exec(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value, checksum INTEGER) WITHOUT ROWID;");
        WaitNoLongerThanTheStartAllows(db);
        GiveRowsTheirSums(db);
        WaitNoLongerThanTheStartAllows(db);
        if (load)
        {
            Load(db);
            loaded = true;
        }
        // Another program may hold the write lock: find out now rather than at the player's first choice.
        WaitNoLongerThanTheStartAllows(db);
        try { Exec(db, "BEGIN IMMEDIATE; COMMIT;"); }
        finally { RollBackIfOpen(db); }
        raw.sqlite3_busy_timeout(db, PlayLockWaitMs);
        Check(db, raw.sqlite3_prepare_v2(db,
            "INSERT INTO prefs(key, type, value, checksum) VALUES (?1, ?2, ?3, ?4) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value, checksum = excluded.checksum;",
            out var statement));
        upsert = statement;
    }

    /// Every wait for a lock during the start comes out of one budget.
    void WaitNoLongerThanTheStartAllows(sqlite3 db) =>
        raw.sqlite3_busy_timeout(db, (int)Math.Max(0, (LockWait - clock.Elapsed).TotalMilliseconds));

    /// True for a database with something in it but no table of the game's, or a "prefs" table
    /// without the game's columns: another program's file, given as the profile by mistake.
    static bool IsForeign(sqlite3 db)
    {
        Check(db, raw.sqlite3_prepare_v2(db, "SELECT count(*), count(*) FILTER (WHERE type = 'table' AND name = 'prefs') FROM sqlite_schema;", out var schema));
        long things, prefs;
        using (schema)
        {
            int rc = raw.sqlite3_step(schema);
            if (rc != raw.SQLITE_ROW) throw Error(db, rc);
            things = raw.sqlite3_column_int64(schema, 0);
            prefs = raw.sqlite3_column_int64(schema, 1);
        }
        if (prefs == 0) return things > 0;
        var columns = Columns(db);
        // The game's table before rows had checksums, or since.
        return !(columns.SetEquals(["key", "type", "value"]) || columns.SetEquals(["key", "type", "value", "checksum"]));
    }

    /// The names of the prefs table's columns, in lower case.
    static HashSet<string> Columns(sqlite3 db)
    {
        Check(db, raw.sqlite3_prepare_v2(db, "SELECT lower(name) FROM pragma_table_info('prefs');", out var info));
        var names = new HashSet<string>(StringComparer.Ordinal);
        using (info)
        {
            int rc;
            while ((rc = raw.sqlite3_step(info)) == raw.SQLITE_ROW) names.Add(raw.sqlite3_column_text(info, 0).utf8_to_string() ?? "");
            if (rc != raw.SQLITE_DONE) throw Error(db, rc);
        }
        return names;
    }

    /// A profile from before rows carried checksums gets them, every row in one transaction, as its
    /// rows are: from now on a row changed by anything but the game is found when the profile is read.
    static void GiveRowsTheirSums(sqlite3 db)
    {
        if (Columns(db).Contains("checksum")) return;
        RowSum.Register(db);
        try
        {
            Exec(db, "BEGIN IMMEDIATE;");
            Exec(db, "ALTER TABLE prefs ADD COLUMN checksum INTEGER;");
            Exec(db, $"UPDATE prefs SET checksum = {RowSum.SqlFunction}(key, type, value);");
            Exec(db, "COMMIT;");
        }
        finally { RollBackIfOpen(db); }
    }

    /// Throws a damage error unless the file's structure is sound. Rows whose contents break the
    /// table's own rules (a NULL type in a hand-edited file) are the reader's business, not damage.
    static void CheckIntact(sqlite3 db)
    {
        Check(db, raw.sqlite3_prepare_v2(db, "PRAGMA quick_check;", out var check));
        using (check)
        {
            int rc;
            while ((rc = raw.sqlite3_step(check)) == raw.SQLITE_ROW)
            {
                var verdict = raw.sqlite3_column_text(check, 0).utf8_to_string() ?? "";
                if (verdict == "ok" || verdict.StartsWith("NULL value in ", StringComparison.Ordinal)
                    || verdict.StartsWith("CHECK constraint failed", StringComparison.Ordinal)) continue;
                throw new SqliteException("quick_check: " + verdict, SqliteCorrupt);
            }
            if (rc != raw.SQLITE_DONE) throw Error(db, rc);
        }
    }

    static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADb;

    void StartAfresh()
    {
        Values.Clear();
        unreadable.Clear();
        refused.Clear();
        damaged.Clear();
        loaded = false;
        string aside;
        try { aside = KeepAside("damaged"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReleaseLock();
            Notify($"Your saved profile is damaged and cannot be set aside ({Reason(e)}). The game goes on with a new profile, but changes made now will not be kept.");
            return;
        }
        Notify($"Your saved profile was damaged. It has been kept as {Path.GetFileName(aside)} and a new profile has started.");
        try { OpenWritable(load: true); }
        catch (Exception again) when (again is not OutOfMemoryException)
        {
            Close();
            ReleaseLock();
            Values.Clear();
            Notify($"Your profile cannot be saved ({Reason(again)}). The game goes on, but changes made now will not be kept.");
        }
    }

    /// The profile cannot be written: start from what the file holds, if anything, and stay on memory.
    void RunOnWhatItHolds(Exception cause)
    {
        bool existed = File.Exists(path);
        bool read = loaded || existed && ReadWhatItHolds();
        if (!read) Values.Clear();
        var reason = Reason(cause);
        Notify(!existed
            ? $"Your profile cannot be saved ({reason}). The game goes on, but changes made now will not be kept."
            : read
                ? $"Your profile cannot be saved ({reason}). The game goes on with what it holds, but changes made now will not be kept."
                : $"Your profile cannot be read or saved ({reason}). The game goes on with an empty profile, and changes made now will not be kept.");
        if (read) TellUnreadable();
    }

    /// SQLite's own read-only open first (it needs the journal's index file, which a read-only folder
    /// or a full disk may refuse); else a copy of the file and its journal in memory, which needs no
    /// lock and no file of its own.
    bool ReadWhatItHolds()
    {
        try
        {
            using var c = Connect(path, SqliteOpenMode.ReadOnly);
            WaitNoLongerThanTheStartAllows(c.Handle!);
            Load(c.Handle!);
            return true;
        }
        catch (SqliteException) { }
        try { return LoadCopy(); }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException or OverflowException) { }
        return false;
    }

    bool LoadCopy()
    {
        // A rollback journal beside the file means a change is half written into it: the file alone is not to be trusted.
        if (new FileInfo(path + "-journal") is { Exists: true, Length: > 0 }) return false;
        var main = ReadShared(path);
        var journal = File.Exists(path + "-wal") ? ReadShared(path + "-wal") : [];
        var image = WalImage.Apply(main, journal);
        if (image.Length == 0) { Values.Clear(); return true; }   // an empty file is an empty profile
        if (image.Length < 100 || !image.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8)) throw new InvalidDataException("not a database");
        // The copy has no journal of its own: mark it as a plain database.
        image[18] = image[19] = 1;
        var buffer = (IntPtr)0;
        try
        {
            using var c = Connect(":memory:", SqliteOpenMode.Memory);
            var db = c.Handle!;
            buffer = Marshal.AllocHGlobal(image.Length);
            Marshal.Copy(image, 0, buffer, image.Length);
            const int ReadOnlyImage = 4; // SQLITE_DESERIALIZE_READONLY
            Check(db, raw.sqlite3_deserialize(db, "main", buffer, image.Length, image.Length, ReadOnlyImage));
            CheckIntact(db);
            Load(db);
            return true;
        }
        finally
        {
            if (buffer != 0) Marshal.FreeHGlobal(buffer);
        }
    }

    static byte[] ReadShared(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    // ---- reading rows ----

    /// Reads every row it can. A row it cannot read as its type, or whose value the rule refuses,
    /// counts as unset; it is named in the start's notice and left on disk as it is until the game
    /// writes that key.
    void Load(sqlite3 db)
    {
        Values.Clear();
        unreadable.Clear();
        refused.Clear();
        damaged.Clear();
        int rc = raw.sqlite3_prepare_v2(db, "SELECT key, type, value, checksum FROM prefs;", out var rows);
        bool summed = rc == raw.SQLITE_OK;
        if (!summed)
        {
            rows.Dispose();
            // A profile from before rows had checksums (read where it cannot be given them).
            if (raw.sqlite3_errmsg(db).utf8_to_string()?.StartsWith("no such column", StringComparison.Ordinal) == true)
                rc = raw.sqlite3_prepare_v2(db, "SELECT key, type, value FROM prefs;", out rows);
        }
        if (rc != raw.SQLITE_OK)
        {
            rows.Dispose();
            // A database without the table is a profile with nothing in it yet.
            if (raw.sqlite3_errmsg(db).utf8_to_string()?.StartsWith("no such table", StringComparison.Ordinal) == true) return;
            throw Error(db, rc);
        }
        using (rows)
        {
            while ((rc = raw.sqlite3_step(rows)) == raw.SQLITE_ROW)
            {
                bool keyed = raw.sqlite3_column_type(rows, 0) == raw.SQLITE_TEXT;
                // Checked before anything else is made of the row: its key may be what was changed.
                if (summed && (raw.sqlite3_column_type(rows, 3) != raw.SQLITE_INTEGER || raw.sqlite3_column_int64(rows, 3) != RowSum.Of(rows)))
                {
                    damaged.Add(keyed ? Quote(Text(rows, 0)) : "a row without a key");
                    continue;
                }
                if (!keyed) { unreadable.Add("a row without a key"); continue; }
                var key = Text(rows, 0);
                if (ReadValue(rows, out var type, out var value) is { } why) unreadable.Add($"{Quote(key)} ({why})");
                else if (rule?.Invoke(new PrefEntry(key, type, value!)) is { } unusable) refused.Add($"{Quote(key)} ({unusable})");
                else Values[key] = (type, value!);
            }
            if (rc != raw.SQLITE_DONE) throw Error(db, rc);
        }
    }

    /// The row's value as its type, or why it cannot be read as one.
    static string? ReadValue(sqlite3_stmt row, out PrefType type, out object? value)
    {
        type = default;
        value = null;
        int typeColumn = raw.sqlite3_column_type(row, 1), valueColumn = raw.sqlite3_column_type(row, 2);
        if (typeColumn == raw.SQLITE_NULL) return "no type";
        if (typeColumn != raw.SQLITE_INTEGER) return "an unknown type";
        long code = raw.sqlite3_column_int64(row, 1);
        if (code is < (long)PrefType.Int or > (long)PrefType.String) return "an unknown type";
        type = (PrefType)code;
        int wanted = type switch { PrefType.Int => raw.SQLITE_INTEGER, PrefType.Float => raw.SQLITE_FLOAT, _ => raw.SQLITE_TEXT };
        if (valueColumn == raw.SQLITE_NULL) return "no value";
        if (valueColumn != wanted) return $"{StorageWords(valueColumn)} where {Describe(type)} belongs";
        switch (type)
        {
            case PrefType.Int:
                long whole = raw.sqlite3_column_int64(row, 2);
                if (whole is < int.MinValue or > int.MaxValue) return "a whole number beyond 32 bits";
                value = (int)whole;
                break;
            case PrefType.Float:
                value = (float)raw.sqlite3_column_double(row, 2);
                break;
            default:
                value = Text(row, 2);
                break;
        }
        return null;
    }

    static string StorageWords(int column) =>
        column == raw.SQLITE_INTEGER ? "a whole number" : column == raw.SQLITE_FLOAT ? "a decimal number" : column == raw.SQLITE_TEXT ? "text" : "raw bytes";

    static string Text(sqlite3_stmt row, int column) => Encoding.UTF8.GetString(raw.sqlite3_column_blob(row, column));

    void TellUnreadable()
    {
        if (damaged.Count > 0)
            Notify("Part of your saved profile was damaged on the disk and counts as a new player's until the game changes it: " + NameList(damaged) + ".");
        if (unreadable.Count > 0)
            Notify("Some of your saved profile could not be read; it counts as unset until the game changes it: " + NameList(unreadable) + ".");
        if (refused.Count > 0)
            Notify("Some saved values lie outside what the game uses and count as a new player's until the game changes them: " + NameList(refused) + ".");
    }

    // ---- helpers ----

    /// Failures of one kind are told once: a full disk, a lock, a read-only file, a disk error.
    static int Kind(SqliteException e) =>
        e.SqliteExtendedErrorCode == SqliteIoErrShmSize ? SqliteFull : e.SqliteErrorCode & 0xFF;

    /// The cause in the player's words.
    static string Reason(Exception e) => e switch
    {
        SqliteException s when s.SqliteExtendedErrorCode == SqliteIoErrShmSize => "the disk is full",
        SqliteException s => (s.SqliteErrorCode & 0xFF) switch
        {
            SqliteFull => "the disk is full",
            SqliteBusy or SqliteLocked => "another program is using it",
            SqliteReadOnly or SqliteCantOpen or SqlitePerm or SqliteAuth => "its file or folder cannot be written",
            SqliteIoErr => "the disk reported an error",
            SqliteCorrupt or SqliteNotADb => "the file is damaged",
            _ => s.Message.TrimEnd('.'),
        },
        UnauthorizedAccessException => "its file or folder cannot be written",
        PathTooLongException => "its path is too long",
        _ => e.Message.TrimEnd('.'),
    };

    static SqliteConnection Connect(string dataSource, SqliteOpenMode mode)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dataSource, Mode = mode, Pooling = false }.ToString());
        try { c.Open(); }
        catch { c.Dispose(); throw; }
        return c;
    }

    static void Exec(sqlite3 db, string sql)
    {
        int rc = raw.sqlite3_exec(db, sql);
        if (rc != raw.SQLITE_OK) throw Error(db, rc);
    }

    static void Check(sqlite3 db, int rc)
    {
        if (rc != raw.SQLITE_OK) throw Error(db, rc);
    }

    static SqliteException Error(sqlite3 db, int rc) =>
        new(raw.sqlite3_errmsg(db).utf8_to_string() ?? "SQLite error", rc & 0xFF, raw.sqlite3_extended_errcode(db));

    /// Moves the file at the path, with its journal and index, to PATH.WHY-DATE; returns the new name.
    string KeepAside(string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.{why}-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.{why}-{stamp}-{n}";
        File.Move(path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
    }

    void Close()
    {
        upsert?.Dispose();
        upsert = null;
        connection?.Dispose();
        connection = null;
    }

}

/// Where the profile lives: the user's data folder, per platform conventions.
public static class ProfileLocation
{
    public const string GameFolder = "drumuri";
    public const string FileName = "profile.db";

    public static string Default()
    {
        string root;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, GameFolder, FileName);
    }
}
