using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine.Prefs;

// The writes. The main thread gathers a frame's changes and, at the frame's end, hands them as one batch
// to the profile's writer thread, which commits the batches in the order they came, each whole or not at
// all (batches that queue up while the disk is busy go in one transaction, the later value of a key
// winning), and pays the disk's flush. The main thread waits for it only where what was written must be
// on the disk before the game goes on: a scene change and an explicit Commit, a console about to wait for
// its next line (WaitUntilWritten), and exit. A failure is told through the notices, as at the start.
public sealed partial class SqlitePreferenceStore
{
    /// One frame's writes as the main thread handed them: each key with its value at that moment.
    sealed record Batch(long Number, List<(string Key, PrefType Type, object Value)> Rows, bool LastTry);

    // Between the two threads, under the gate: the batches handed and not yet taken, the number of the
    // last batch handed and of the last one the writer is done with (written, or kept to try again).
    readonly object gate = new();
    readonly Queue<Batch> handed = new();
    long handedNumber, doneNumber;
    bool stopping;
    Thread? writer;
    readonly ConcurrentQueue<string> toldByWriter = new();
    // Set by the writer, read by the main thread.
    volatile bool writable, failing, inUseByAnotherGame;
    long failedAtTicks;
    // Held by the writer while it uses the connection; the main thread takes it for its rare looks.
    readonly object diskLock = new();

    // The writer's own: what waits to be written (a failed batch, kept until the disk takes it, with the
    // batches after it), and everything of the game's the file holds, written anew if the file goes.
    readonly Dictionary<string, (PrefType Type, object Value)> waiting = new(StringComparer.Ordinal);
    readonly Dictionary<string, (PrefType Type, object Value)> onDisk = new(StringComparer.Ordinal);
    readonly HashSet<int> toldKinds = new();
    Exception? lastFailure;

    /// Starts the writer on the file the start opened; what it holds is what the file holds.
    void StartWriter()
    {
        if (connection is null) return;
        foreach (var (key, value) in Values) onDisk[key] = value;
        writable = true;
        writer = new Thread(WriteInTurn) { IsBackground = true, Name = "profile writer" };
        writer.Start();
    }

    public override string? TakeNotice()
    {
        while (toldByWriter.TryDequeue(out var notice)) Notify(notice);
        return base.TakeNotice();
    }

    // ---- the main thread ----

    protected override void Persist(string key, bool throttle)
    {
        if (!writable || disposed) return; // running on memory
        if (throttle && !pending.Contains(key)) throttled.Add(key);
        else
        {
            pending.Add(key);
            throttled.Remove(key);
        }
        WriteStage?.Invoke("set " + key);
    }

    public override void EndFrame(double clock, bool everything)
    {
        frameClock = clock;
        HandOver(everything, lastTry: false);
    }

    public override void Commit()
    {
        HandOver(everything: true, lastTry: false);
        WaitUntilWritten();
    }

    /// Waits until the writer is done with every batch handed to it: on the disk, or failed and told.
    public override void WaitUntilWritten()
    {
        lock (gate)
            while (doneNumber < handedNumber && writer is { IsAlive: true })
                Monitor.Wait(gate, 100);
    }

    /// Hands what waits to the writer as one batch: the changes since the last hand-over, and the
    /// throttled values when their second is up (or with everything). While the disk fails, nothing is
    /// handed before RetryDelay is up (the changes wait in memory), then the writer is asked again.
    void HandOver(bool everything, bool lastTry)
    {
        if (!writable || disposed) return;
        bool withThrottled = throttled.Count > 0
            && (everything || throttledCommittedAt is not { } at || frameClock - at >= ThrottleSeconds - 1e-9);
        bool retry = failing;
        if (pending.Count == 0 && !withThrottled && !retry) return;
        if (!lastTry && retry && clock.Elapsed < TimeSpan.FromTicks(Volatile.Read(ref failedAtTicks)) + RetryDelay) return;
        var rows = new List<(string, PrefType, object)>(pending.Count + (withThrottled ? throttled.Count : 0));
        foreach (var key in pending) Add(key);
        pending.Clear();
        if (withThrottled)
        {
            foreach (var key in throttled) Add(key);
            throttled.Clear();
            throttledCommittedAt = frameClock;
        }
        long number = handedNumber + 1;        // only this thread hands batches
        WriteStage?.Invoke("batch " + number);
        lock (gate)
        {
            handed.Enqueue(new Batch(number, rows, lastTry));
            handedNumber = number;
            Monitor.PulseAll(gate);
        }

        void Add(string key)
        {
            var (type, value) = Values[key];
            rows.Add((key, type, value));
        }
    }

    // ---- the writer ----

    void WriteInTurn()
    {
        while (true)
        {
            Batch[] batches;
            lock (gate)
            {
                while (handed.Count == 0 && !stopping) Monitor.Wait(gate);
                if (handed.Count == 0) return;
                batches = handed.ToArray();
                handed.Clear();
            }
            foreach (var batch in batches)
                foreach (var (key, type, value) in batch.Rows) waiting[key] = (type, value);
            long number = batches[^1].Number;
            try { WriteWaiting(number); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever went wrong, the writes wait and the player hears of it, as of a failing disk.
                Failed(e, e is SqliteException s ? Kind(s) : -1);
            }
            lock (gate)
            {
                doneNumber = number;
                Monitor.PulseAll(gate);
            }
        }
    }

    void WriteWaiting(long number)
    {
        lock (diskLock)
        {
            if (!writable) { waiting.Clear(); return; }
            if (waiting.Count == 0) return;
            if (HasMoved())
            {
                if (!Rehome())
                {
                    writable = false;
                    waiting.Clear();
                    return;
                }
                foreach (var (key, value) in onDisk) waiting.TryAdd(key, value);
            }
            Flush(number);
        }
    }

    /// Writes what waits in one transaction. When it fails, it all goes on waiting.
    void Flush(long number)
    {
        var db = connection!.Handle!;
        try
        {
            WriteStage?.Invoke("begin");
            Exec(db, "BEGIN IMMEDIATE;");
            foreach (var (key, (type, value)) in waiting) Write(db, key, type, value);
            WriteStage?.Invoke("commit");
            Exec(db, "COMMIT;");
            foreach (var (key, value) in waiting) onDisk[key] = value;
            waiting.Clear();
            failing = false;
            WriteStage?.Invoke("committed " + number);
        }
        catch (SqliteException e)
        {
            RollBackIfOpen(db);
            Failed(e, Kind(e));
        }
    }

    void Failed(Exception e, int kind)
    {
        Volatile.Write(ref failedAtTicks, clock.Elapsed.Ticks);
        failing = true;
        lastFailure = e;
        if (toldKinds.Add(kind))
            Tell($"Your profile could not be saved ({Reason(e)}). The game goes on and will try again.");
    }

    void Tell(string notice) => toldByWriter.Enqueue(notice);

    void Write(sqlite3 db, string key, PrefType type, object value)
    {
        WriteStage?.Invoke("row " + key);
        var s = upsert!;
        raw.sqlite3_reset(s);
        raw.sqlite3_clear_bindings(s);
        // Key and text as the bytes their checksum is made of.
        var keyBytes = Encoding.UTF8.GetBytes(key);
        var text = type == PrefType.String ? Encoding.UTF8.GetBytes((string)value) : [];
        raw.sqlite3_bind_text(s, 1, keyBytes);
        raw.sqlite3_bind_int64(s, 2, (long)type);
        _ = type switch
        {
            PrefType.Int => raw.sqlite3_bind_int64(s, 3, (int)value),
            PrefType.Float => raw.sqlite3_bind_double(s, 3, (float)value),
            _ => raw.sqlite3_bind_text(s, 3, text),
        };
        raw.sqlite3_bind_int64(s, 4, RowSum.Of(keyBytes, type, value, text));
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

    // ---- the file under the game ----

    const int FcntlHasMoved = 20; // SQLITE_FCNTL_HAS_MOVED

    [DllImport("e_sqlite3", EntryPoint = "sqlite3_file_control")]
    static extern int FileControl(IntPtr db, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int op, ref int arg);

    /// Whether the file the store has open is no longer the one at the path: deleted, moved away,
    /// or replaced by another. SQLite itself compares the two; where it cannot be asked, a file no
    /// longer there counts.
    bool HasMoved()
    {
        try
        {
            int moved = 0;
            if (FileControl(connection!.Handle!.DangerousGetHandle(), "main", FcntlHasMoved, ref moved) == raw.SQLITE_OK) return moved != 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
        return !File.Exists(path);
    }

    /// The profile's file went from under the game: whatever now stands at the path is kept aside,
    /// and a new file is made there, to which the caller writes everything the file held. False when
    /// that cannot be done: the game then runs on memory.
    bool Rehome()
    {
        // The journal beside the path is still this store's: folded into the file it had open (gone
        // from the path now) and emptied, it is removed, so that it is never taken for the journal
        // of whatever stands at the path now.
        raw.sqlite3_exec(connection!.Handle!, "PRAGMA wal_checkpoint(TRUNCATE);");
        Close();
        string? replacement = null;
        try
        {
            if (new FileInfo(path + "-wal") is { Exists: true, Length: 0 })
            {
                File.Delete(path + "-wal");
                File.Delete(path + "-shm");
            }
            if (File.Exists(path)) replacement = Path.GetFileName(KeepAside("replaced"));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The lock went with its file if the folder went: take it again on the new one.
            if (lockFile is null || !File.Exists(path + LockSuffix))
            {
                ReleaseLock();
                if (!TakeLock())
                {
                    inUseByAnotherGame = true;
                    Tell("Your profile's file was removed while the game ran, and another copy of the game has since made a new one. This one goes on, but changes made here will not be kept.");
                    return false;
                }
            }
            OpenWritable(load: false);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Close();
            ReleaseLock();
            Tell($"Your profile's file was {(replacement is null ? "deleted or moved" : "replaced")} while the game ran, and a new one cannot be written ({Reason(e)}). The game goes on, but changes made now will not be kept.");
            return false;
        }
        Tell(replacement is null
            ? $"Your profile's file was deleted or moved while the game ran. Everything the game holds has been saved to a new file at {path}."
            : $"Your profile's file was replaced while the game ran. The file put in its place has been kept as {replacement}, and everything the game holds has been saved to a new file at {path}.");
        return true;
    }

    // ---- exit ----

    /// A clean exit: every waiting change gets one more try, the writer ends, and the journal is folded
    /// into the main file, so the profile is one self-contained file. Changes that still could not be
    /// written are told as lost.
    public void Dispose()
    {
        if (disposed) return;
        if (writer is { } thread)
        {
            HandOver(everything: true, lastTry: true);
            lock (gate)
            {
                stopping = true;
                Monitor.PulseAll(gate);
            }
            thread.Join();
            writer = null;
        }
        if (connection is { } c)
        {
            var db = c.Handle!;
            raw.sqlite3_busy_timeout(db, PlayLockWaitMs);
            // A checkpoint that cannot finish leaves the data safe in the journal; SQLite folds it in at the next open.
            raw.sqlite3_exec(db, "PRAGMA wal_checkpoint(TRUNCATE);");
            while (toldByWriter.TryDequeue(out var notice)) Notify(notice);
            int n = waiting.Count + pending.Count + throttled.Count;
            if (n > 0 && lastFailure is not null)
                Notify($"{n} change{(n == 1 ? "" : "s")} to your profile could not be saved and {(n == 1 ? "is" : "are")} lost ({Reason(lastFailure)}).");
        }
        disposed = true;
        Close();
        // Only once SQLite has let go of the file: another game may have it now.
        ReleaseLock();
    }
}
