using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine.Storage;

/// <summary>
/// The key-value preferences: strings, integers and floats, kept in <c>prefs.db</c> (table <c>prefs</c>, columns
/// <c>key</c> and <c>value</c>) in the data folder. Every set is written through at once, in write-ahead-log mode,
/// so a kill loses nothing that was set. A write the file cannot take (a full disk) is logged and the value kept in
/// memory, to be written with the next write that succeeds. A damaged file is moved aside (never deleted) and a fresh
/// one started. Without an opened folder the preferences live in memory only.
/// </summary>
public static class Prefs
{
    static readonly Dictionary<string, string> cache = new(StringComparer.Ordinal);
    static SqliteConnection? db;
    static sqlite3_stmt? delete;

    // Every set is written by this statement, bound as the UTF-16 text the value already is: the database stores it
    // as it stores any text, and no UTF-8 copy of the value is made on each write (a stored board runs to pages).
    static sqlite3_stmt? upsert;

    public static string? FilePath { get; private set; }

    /// <summary>A transform applied to values of selected keys on their way to and from the file.</summary>
    public static IValueSealer? Sealer { get; set; }

    public static event Action<string>? Changed;

    /// <summary>
    /// Loads the database engine and runs its first statements on a database in memory, touching no preferences: a
    /// host does it on a worker thread while its window opens, so that <see cref="Open"/> finds the engine ready.
    /// </summary>
    public static void Prepare()
    {
        using var probe = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ":memory:", Mode = SqliteOpenMode.Memory, Pooling = false }.ToString());
        probe.Open();
        using var command = probe.CreateCommand();
        command.CommandText = "PRAGMA quick_check;";
        command.ExecuteScalar();
    }

    /// <summary>
    /// Opens the preferences of <paramref name="folder"/>. Only real damage (a file that is corrupt or no database,
    /// or that fails its integrity check) sets the file aside for a fresh one. Anything else (a full disk, a file
    /// another program holds) is tried again for a moment and then refused with a
    /// <see cref="PrefsUnavailableException"/>, leaving the file as it is.
    /// </summary>
    public static void Open(string folder)
    {
        Close();
        DataFolder.CreateOwnerOnly(folder);
        var path = Path.Combine(folder, "prefs.db");
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                Load(path);
                return;
            }
            catch (Exception e) when (IsDamage(e))
            {
                Close();
                SetAside(path, e);
                break;
            }
            catch (Exception e) when (e is SqliteException or IOException)
            {
                Close();
                if (attempt >= OpenAttempts) throw new PrefsUnavailableException(path, e);
                Thread.Sleep(OpenRetryMilliseconds);
            }
        }

        try { Load(path); }
        catch (Exception e) when (e is SqliteException or IOException or InvalidDataException)
        {
            Close();
            throw new PrefsUnavailableException(path, e);
        }
    }

    const int OpenAttempts = 5;
    const int OpenRetryMilliseconds = 200;

    // SQLite's primary codes for a file whose content is damaged (the others: a full disk, a lock, an I/O fault, say
    // nothing about the file).
    static bool IsDamage(Exception e) =>
        e is InvalidDataException || e is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB;

    static void SetAside(string path, Exception e)
    {
        var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        File.Move(path, aside);
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(path + side)) File.Move(path + side, aside + side);
        Log.Error($"The preferences file was damaged and has been set aside as {Path.GetFileName(aside)}; starting with fresh preferences. ({e.Message})");
    }

    static void Load(string path)
    {
        FilePath = path;
        db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        db.Open();
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=NORMAL;");
        using (var check = db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            if (check.ExecuteScalar() as string != "ok") throw new InvalidDataException("integrity check failed");
        }
        Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);");
        if (!OperatingSystem.IsWindows() && File.Exists(path)) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        cache.Clear();
        using (var read = db.CreateCommand())
        {
            read.CommandText = "SELECT key, value FROM prefs;";
            using var r = read.ExecuteReader();
            while (r.Read()) cache[r.GetString(0)] = r.GetString(1);
        }
        var rc = raw.sqlite3_prepare_v2(db.Handle, "INSERT INTO prefs (key, value) VALUES (?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value;", out upsert);
        SqliteException.ThrowExceptionForRC(rc, db.Handle);
        rc = raw.sqlite3_prepare_v2(db.Handle, "DELETE FROM prefs WHERE key = ?1;", out delete);
        SqliteException.ThrowExceptionForRC(rc, db.Handle);
    }

    static void Exec(string sql)
    {
        using var c = db!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    public static void Close()
    {
        if (unsaved.Count > 0 && db != null && !TryStoreUnsaved())
            Log.Error($"{unsaved.Count} preference(s) could not be written before closing and are lost: {string.Join(", ", unsaved)}.");
        upsert?.Dispose();
        delete?.Dispose();
        db?.Dispose();
        upsert = null;
        delete = null;
        db = null;
        cache.Clear();
        unsaved.Clear();
        failing = false;
        FilePath = null;
    }

    public static bool HasKey(string key) => cache.ContainsKey(key);

    public static string GetString(string key, string defaultValue = "")
    {
        if (!cache.TryGetValue(key, out var raw)) return defaultValue;
        return Sealer is { } s && s.Seals(key) ? s.Unseal(key, raw) ?? defaultValue : raw;
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        cache.TryGetValue(key, out var raw) && int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0) =>
        cache.TryGetValue(key, out var raw) && float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        Write(key, Sealer is { } s && s.Seals(key) ? s.Seal(key, value) : value);
    }

    public static void SetInt(string key, int value) => Write(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetFloat(string key, float value) => Write(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static void DeleteKey(string key)
    {
        if (!cache.Remove(key)) return;
        Store(key);
        Changed?.Invoke(key);
    }

    public static void DeleteAll()
    {
        cache.Clear();
        unsaved.Clear();
        if (db != null) Exec("DELETE FROM prefs;");
    }

    /// <summary>
    /// Runs <paramref name="writes"/> as one write to the file: a kill leaves all of them or none. Writes inside are
    /// seen at once by every read, as always, and reach the file together when it ends, or are held in memory together
    /// when the file cannot take them.
    /// </summary>
    public static void Together(Action writes)
    {
        if (db == null || together)
        {
            writes();
            return;
        }

        together = true;
        try { writes(); }
        finally
        {
            together = false;
            if (unsaved.Count > 0) TryStoreUnsaved();
        }
    }

    static bool together;

    /// <summary>Writes what a failed write left in memory only (every set is written at once otherwise).</summary>
    public static void Save()
    {
        if (unsaved.Count > 0) TryStoreUnsaved();
    }

    /// <summary>Whether some value is held in memory only, because the file could not take it (a full disk).</summary>
    public static bool HasUnsaved => unsaved.Count > 0;

    /// <summary>
    /// Raised when writing starts to fail (true) and when a write succeeds again after that (false). A failed write is
    /// logged and never thrown: the value stays set in memory and is written with the next write that succeeds.
    /// </summary>
    public static event Action<bool>? WritingFails;

    /// <summary>
    /// Copies the stored text of <paramref name="key"/> into a file of its own beside the preferences file, before a
    /// value that could not be read is replaced; gives the file's name, or null when there is nothing to copy or the
    /// copy could not be written (which is logged).
    /// </summary>
    public static string? SetAside(string key)
    {
        if (FilePath is not { } path || !cache.TryGetValue(key, out var stored)) return null;
        var name = $"{Path.GetFileName(path)}.{key}.damaged-{DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}.txt";
        var aside = Path.Combine(Path.GetDirectoryName(path)!, name);
        try
        {
            if (OperatingSystem.IsWindows()) File.WriteAllText(aside, stored);
            else
            {
                using var file = new FileStream(aside, new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite });
                using var writer = new StreamWriter(file);
                writer.Write(stored);
            }
            return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The stored value of {key} could not be set aside as {name} ({e.Message}).");
            return null;
        }
    }

    /// <summary>The raw stored text of a key, as it lies in the file.</summary>
    public static string? Raw(string key) => cache.TryGetValue(key, out var v) ? v : null;

    static void Write(string key, string stored)
    {
        if (cache.TryGetValue(key, out var old) && old == stored)
        {
            Save();
            return;
        }
        cache[key] = stored;
        Store(key);
        Changed?.Invoke(key);
    }

    // Keys whose value (or removal) the file has not taken yet, written before anything else.
    static readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    static bool failing;

    static void Store(string key)
    {
        if (db == null) return;
        if (together)
        {
            unsaved.Add(key);
            return;
        }
        if (unsaved.Count == 0)
        {
            var rc = StoreOne(key);
            if (rc == raw.SQLITE_OK) return;
            unsaved.Add(key);
            Failed(rc);
            return;
        }
        unsaved.Add(key);
        TryStoreUnsaved();
    }

    // The held keys in one transaction, so that values set together reach the file together.
    static bool TryStoreUnsaved()
    {
        var rc = raw.sqlite3_exec(db!.Handle, "BEGIN IMMEDIATE;");
        foreach (var key in unsaved)
        {
            if (rc != raw.SQLITE_OK) break;
            rc = StoreOne(key);
        }
        if (rc == raw.SQLITE_OK) rc = raw.sqlite3_exec(db.Handle, "COMMIT;");
        if (rc != raw.SQLITE_OK)
        {
            raw.sqlite3_exec(db.Handle, "ROLLBACK;");
            Failed(rc);
            return false;
        }
        unsaved.Clear();
        if (failing)
        {
            Log.Info("The preferences file takes writes again; what was held in memory since is written.");
            failing = false;
            WritingFails?.Invoke(false);
        }
        return true;
    }

    static int StoreOne(string key)
    {
        int rc;
        if (cache.TryGetValue(key, out var stored))
        {
            rc = raw.sqlite3_bind_text16(upsert!, 1, key);
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_bind_text16(upsert!, 2, stored);
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_step(upsert!);
            raw.sqlite3_reset(upsert!);
            raw.sqlite3_clear_bindings(upsert!);
        }
        else
        {
            rc = raw.sqlite3_bind_text16(delete!, 1, key);
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_step(delete!);
            raw.sqlite3_reset(delete!);
            raw.sqlite3_clear_bindings(delete!);
        }
        return rc == raw.SQLITE_DONE ? raw.SQLITE_OK : rc;
    }

    static void Failed(int rc)
    {
        if (failing) return;
        failing = true;
        Log.Error($"The preferences file cannot be written ({raw.sqlite3_errstr(rc).utf8_to_string()}, code {rc}); what is set is kept in memory and written with the next write that succeeds.");
        WritingFails?.Invoke(true);
    }
}

/// <summary>Seals the values of chosen keys at rest (the backend's tokens, for one).</summary>
public interface IValueSealer
{
    bool Seals(string key);
    string Seal(string key, string plain);

    /// <summary>The plain value; a value stored before sealing was switched on comes back as it is.</summary>
    string? Unseal(string key, string stored);
}

/// <summary>The preferences file cannot be opened now (a full disk, a file another program holds); it was left as it is.</summary>
public sealed class PrefsUnavailableException(string path, Exception inner)
    : IOException($"the saved game '{path}' cannot be opened now ({inner.Message.TrimEnd('.')}) and was left as it is; free some space on its disk, or close what holds it, and start again", inner);
