using Microsoft.Data.Sqlite;

namespace Engine.Prefs;

/// The profile on disk: one key/value table in SQLite, WAL journal, each write its own transaction,
/// so a value is on disk (past a killed process) when the setter returns. Reads come from memory.
/// A damaged file is kept aside and a fresh profile starts; a profile that cannot be written keeps
/// the game running on memory. Either way the player is told once.
public sealed class SqlitePreferenceStore : MemoryPreferenceStore, IDisposable
{
    // SQLite's primary result codes that mean "this file is not a usable database".
    const int SqliteCorrupt = 11, SqliteNotADb = 26;

    readonly string path;
    SqliteConnection? connection;
    SqliteCommand? upsert;
    SqliteParameter? keyParam, typeParam, valueParam;

    public SqlitePreferenceStore(string path)
    {
        this.path = Path.GetFullPath(path);
        Open();
    }

    public string FilePath => path;

    /// False once writes stopped reaching the disk; values then live in memory for this run.
    public bool Persistent => connection is not null;

    void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            OpenWritable();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADb)
        {
            Close();
            var aside = KeepAside();
            Notify($"Your saved profile was damaged. It has been kept as {Path.GetFileName(aside)} and a new profile has started.");
            try { OpenWritable(); }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException) { FallBackToMemory(again); }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Close();
            LoadReadOnly();
            FallBackToMemory(e);
        }
    }

    void OpenWritable()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection = c;
        c.Open();
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=NORMAL;");
        Exec("PRAGMA busy_timeout=2000;");
        using (var check = c.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var verdict = check.ExecuteScalar() as string;
            if (verdict != "ok") throw new SqliteException("quick_check: " + verdict, SqliteCorrupt);
        }
        Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;");
        LoadFrom(c);

        upsert = c.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs(key, type, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;";
        keyParam = upsert.Parameters.Add("$k", SqliteType.Text);
        typeParam = upsert.Parameters.Add("$t", SqliteType.Integer);
        valueParam = upsert.Parameters.Add("$v", SqliteType.Blob);
        upsert.Prepare();
    }

    void LoadFrom(SqliteConnection c)
    {
        using var read = c.CreateCommand();
        read.CommandText = "SELECT key, type, value FROM prefs;";
        using var rows = read.ExecuteReader();
        while (rows.Read())
        {
            if (rows.IsDBNull(0) || rows.IsDBNull(2)) continue;
            var key = rows.GetString(0);
            switch ((PrefType)rows.GetInt64(1))
            {
                case PrefType.Int: Values[key] = (PrefType.Int, (int)rows.GetInt64(2)); break;
                case PrefType.Float: Values[key] = (PrefType.Float, (float)rows.GetDouble(2)); break;
                case PrefType.String: Values[key] = (PrefType.String, rows.GetString(2)); break;
            }
        }
    }

    /// A profile we cannot write may still be readable: start from what it holds.
    void LoadReadOnly()
    {
        if (!File.Exists(path)) return;
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            LoadFrom(c);
        }
        catch (SqliteException) { }
    }

    protected override void Persist(string key, PrefType type, object value)
    {
        if (upsert is null) return;
        try
        {
            keyParam!.Value = key;
            typeParam!.Value = (long)type;
            valueParam!.SqliteType = type switch { PrefType.Int => SqliteType.Integer, PrefType.Float => SqliteType.Real, _ => SqliteType.Text };
            valueParam.Value = type == PrefType.Float ? (double)(float)value : value;
            upsert.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Close();
            FallBackToMemory(e);
        }
    }

    void FallBackToMemory(Exception cause)
    {
        var reason = cause is SqliteException s ? s.Message.TrimEnd('.') : cause.Message.TrimEnd('.');
        Notify($"Your profile cannot be saved ({reason}). The game goes on, but changes made now will not be kept.");
    }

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

    void Exec(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    void Close()
    {
        upsert?.Dispose();
        upsert = null;
        connection?.Dispose();
        connection = null;
    }

    public void Dispose() => Close();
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
