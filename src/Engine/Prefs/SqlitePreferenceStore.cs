using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine.Prefs;

/// The profile on disk: one key/value table in SQLite, WAL journal, each write its own transaction,
/// so a value is on disk (past a killed process) when the setter returns. Reads come from memory.
///
/// Whatever state the file is in, the game starts and the player is told once:
/// - rows the store cannot read count as unset and stay on disk as they are until the game writes them;
/// - a damaged file is kept aside and a fresh profile starts;
/// - a profile that cannot be written (a read-only folder, a full disk, another program holding it
///   locked for longer than <see cref="LockWait"/>) is read as far as it can be, and the game runs on memory;
/// - a write that fails later stays in memory and is tried again; each kind of failure is told once.
/// Dispose (a clean exit) folds the journal into the main file, so that file alone holds everything.
/// Everything here runs on the main thread.
public sealed class SqlitePreferenceStore : MemoryPreferenceStore, IDisposable
{
    /// The longest the start waits, in all, for a profile another program holds locked.
    public static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    /// The longest one write during play waits for such a lock before it counts as failed.
    const int PlayLockWaitMs = 200;

    // SQLite's primary result codes.
    const int SqlitePerm = 3, SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqliteIoErr = 10,
        SqliteCorrupt = 11, SqliteFull = 13, SqliteCantOpen = 14, SqliteAuth = 23, SqliteNotADb = 26;
    // The journal's shared index could not grow: on a full disk this comes before any write.
    const int SqliteIoErrShmSize = SqliteIoErr | 19 << 8;

    readonly string path;
    readonly Stopwatch clock = Stopwatch.StartNew();
    SqliteConnection? connection;
    sqlite3_stmt? upsert;
    bool loaded;
    bool disposed;
    // Rows read at the start that could not be read as their type: "key" (why).
    readonly List<string> unreadable = new();
    // Keys changed in memory whose write has not reached the disk yet.
    readonly HashSet<string> pending = new(StringComparer.Ordinal);
    readonly HashSet<int> toldKinds = new();
    TimeSpan? failedAt;
    Exception? lastFailure;

    public SqlitePreferenceStore(string path)
    {
        this.path = FullPath(path) ?? path ?? "";
        Open();
    }

    public string FilePath => path;

    /// False while changes are not reaching the disk: running on memory, or writes failing for now.
    public bool Persistent => connection is not null && pending.Count == 0;

    /// How long after a failed write the disk is tried again (changes in between wait in memory).
    internal TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(2);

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
            OpenWritable();
            TellUnreadable();
            return;
        }
        catch (SqliteException e) when (IsDamage(e)) { cause = e; damaged = true; }
        catch (Exception e) when (e is not OutOfMemoryException) { cause = e; }
        Close();
        if (damaged) StartAfresh();
        else RunOnWhatItHolds(cause);
    }

    /// Why the path cannot name a profile file at all, or null.
    string? PathProblem()
    {
        if (!Path.IsPathRooted(path)) return "no file path was given";
        if (Directory.Exists(path) || path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar))
            return $"{path} is a folder";
        return null;
    }

    void OpenWritable()
    {
        connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
        var db = connection.Handle!;
        WaitNoLongerThanTheStartAllows(db);
        CheckIntact(db);
        WaitNoLongerThanTheStartAllows(db);
        Exec(db, "PRAGMA journal_mode=WAL;");
        Exec(db, "PRAGMA synchronous=NORMAL;");
        // SQLite opens a file it may not write read-only without a word: ask.
        if (raw.sqlite3_db_readonly(db, "main") == 1) throw new SqliteException("the profile file is read-only", SqliteReadOnly);
        WaitNoLongerThanTheStartAllows(db);
        Exec(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;");
        WaitNoLongerThanTheStartAllows(db);
        Load(db);
        loaded = true;
        // Another program may hold the write lock: find out now rather than at the player's first choice.
        WaitNoLongerThanTheStartAllows(db);
        try { Exec(db, "BEGIN IMMEDIATE; COMMIT;"); }
        finally { RollBackIfOpen(db); }
        raw.sqlite3_busy_timeout(db, PlayLockWaitMs);
        Check(db, raw.sqlite3_prepare_v2(db,
            "INSERT INTO prefs(key, type, value) VALUES (?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;",
            out var statement));
        upsert = statement;
    }

    /// Every wait for a lock during the start comes out of one budget.
    void WaitNoLongerThanTheStartAllows(sqlite3 db) =>
        raw.sqlite3_busy_timeout(db, (int)Math.Max(0, (LockWait - clock.Elapsed).TotalMilliseconds));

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
        loaded = false;
        string aside;
        try { aside = KeepAside(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Notify($"Your saved profile is damaged and cannot be set aside ({Reason(e)}). The game goes on with a new profile, but changes made now will not be kept.");
            return;
        }
        Notify($"Your saved profile was damaged. It has been kept as {Path.GetFileName(aside)} and a new profile has started.");
        try { OpenWritable(); }
        catch (Exception again) when (again is not OutOfMemoryException)
        {
            Close();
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

    /// Reads every row it can. A row it cannot read as its type counts as unset; it is named in the
    /// start's notice and left on disk as it is until the game writes that key.
    void Load(sqlite3 db)
    {
        Values.Clear();
        unreadable.Clear();
        int rc = raw.sqlite3_prepare_v2(db, "SELECT key, type, value FROM prefs;", out var rows);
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
                if (raw.sqlite3_column_type(rows, 0) != raw.SQLITE_TEXT) { unreadable.Add("a row without a key"); continue; }
                var key = Text(rows, 0);
                if (ReadValue(rows, out var type, out var value) is { } why) unreadable.Add($"{Quote(key)} ({why})");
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
        if (unreadable.Count == 0) return;
        Notify("Some of your saved profile could not be read; it counts as unset until the game changes it: " + NameList(unreadable) + ".");
    }

    // ---- writing ----

    protected override void Persist(string key, PrefType type, object value)
    {
        if (connection is null || disposed) return; // running on memory
        pending.Add(key);
        if (failedAt is { } at && clock.Elapsed < at + RetryDelay) return; // a failing disk is not asked again at every change
        Flush();
    }

    /// Writes every change still waiting: one transaction for one change, one for several.
    void Flush()
    {
        var db = connection!.Handle!;
        try
        {
            bool several = pending.Count > 1;
            if (several) Exec(db, "BEGIN IMMEDIATE;");
            foreach (var key in pending) Write(db, key);
            if (several) Exec(db, "COMMIT;");
            pending.Clear();
            failedAt = null;
        }
        catch (SqliteException e)
        {
            RollBackIfOpen(db);
            failedAt = clock.Elapsed;
            lastFailure = e;
            if (toldKinds.Add(Kind(e)))
                Notify($"Your profile could not be saved ({Reason(e)}). The game goes on and will try again.");
        }
    }

    void Write(sqlite3 db, string key)
    {
        var (type, value) = Values[key];
        var s = upsert!;
        raw.sqlite3_reset(s);
        raw.sqlite3_clear_bindings(s);
        raw.sqlite3_bind_text(s, 1, key);
        raw.sqlite3_bind_int64(s, 2, (long)type);
        _ = type switch
        {
            PrefType.Int => raw.sqlite3_bind_int64(s, 3, (int)value),
            PrefType.Float => raw.sqlite3_bind_double(s, 3, (float)value),
            _ => raw.sqlite3_bind_text(s, 3, (string)value),
        };
        int rc = raw.sqlite3_step(s);
        if (rc != raw.SQLITE_DONE)
        {
            var error = Error(db, rc);
            raw.sqlite3_reset(s);
            throw error;
        }
        raw.sqlite3_reset(s);
    }

    static void RollBackIfOpen(sqlite3 db)
    {
        if (raw.sqlite3_get_autocommit(db) == 0) raw.sqlite3_exec(db, "ROLLBACK;");
    }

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
        _ => e.Message.TrimEnd('.'),
    };

    // ---- helpers ----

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

    string KeepAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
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

    /// A clean exit: the last waiting changes get one more try, and the journal is folded into the
    /// main file, so the profile is one self-contained file. Changes that still could not be written
    /// are told as lost.
    public void Dispose()
    {
        if (disposed) return;
        if (connection is { } c)
        {
            if (pending.Count > 0) Flush();
            var db = c.Handle!;
            raw.sqlite3_busy_timeout(db, PlayLockWaitMs);
            // A checkpoint that cannot finish leaves the data safe in the journal; SQLite folds it in at the next open.
            raw.sqlite3_exec(db, "PRAGMA wal_checkpoint(TRUNCATE);");
            if (pending.Count > 0)
            {
                int n = pending.Count;
                Notify($"{n} change{(n == 1 ? "" : "s")} to your profile could not be saved and {(n == 1 ? "is" : "are")} lost ({Reason(lastFailure!)}).");
            }
        }
        disposed = true;
        Close();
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
