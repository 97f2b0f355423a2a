using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine.Storage;

/// <summary>
/// The key-value preferences: strings, integers and floats, kept in <c>prefs.db</c> (table <c>prefs</c>, columns
/// <c>key</c> and <c>value</c>) in the data folder. Every set is written through at once, in write-ahead-log mode,
/// so a kill loses nothing that was set. A damaged file is moved aside (never deleted) and a fresh one started.
/// Without an opened folder the preferences live in memory only.
/// </summary>
public static class Prefs
{
    static readonly Dictionary<string, string> cache = new(StringComparer.Ordinal);
    static SqliteConnection? db;
    static SqliteCommand? delete;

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

    public static void Open(string folder)
    {
        Close();
        DataFolder.CreateOwnerOnly(folder);
        var path = Path.Combine(folder, "prefs.db");
        try { Load(path); }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            Close();
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            File.Move(path, aside);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(path + side)) File.Move(path + side, aside + side);
            Log.Error($"The preferences file was damaged and has been set aside as {Path.GetFileName(aside)}; starting with fresh preferences. ({e.Message})");
            Load(path);
        }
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
        delete = db.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
        delete.Parameters.Add("$k", SqliteType.Text);
        delete.Prepare();
    }

    static void Exec(string sql)
    {
        using var c = db!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    public static void Close()
    {
        upsert?.Dispose();
        delete?.Dispose();
        db?.Dispose();
        upsert = null;
        delete = null;
        db = null;
        cache.Clear();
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
        if (delete != null)
        {
            delete.Parameters["$k"].Value = key;
            delete.ExecuteNonQuery();
        }
        Changed?.Invoke(key);
    }

    public static void DeleteAll()
    {
        cache.Clear();
        if (db != null) Exec("DELETE FROM prefs;");
    }

    /// <summary>
    /// Runs <paramref name="writes"/> as one write to the file: a kill leaves all of them or none. Writes inside are
    /// seen at once by every read, as always; a failure rolls the file back and is thrown on.
    /// </summary>
    public static void Together(Action writes)
    {
        if (db == null || transaction)
        {
            writes();
            return;
        }

        Exec("BEGIN IMMEDIATE;");
        transaction = true;
        try
        {
            writes();
            Exec("COMMIT;");
        }
        catch
        {
            // A failed statement may have ended the transaction already.
            try { Exec("ROLLBACK;"); }
            catch (SqliteException) { }
            throw;
        }
        finally { transaction = false; }
    }

    static bool transaction;

    /// <summary>Writes are immediate; kept for callers that flush explicitly.</summary>
    public static void Save() { }

    /// <summary>The raw stored text of a key, as it lies in the file.</summary>
    public static string? Raw(string key) => cache.TryGetValue(key, out var v) ? v : null;

    static void Write(string key, string stored)
    {
        if (cache.TryGetValue(key, out var old) && old == stored) return;
        cache[key] = stored;
        if (upsert != null)
        {
            var rc = raw.sqlite3_bind_text16(upsert, 1, key);
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_bind_text16(upsert, 2, stored);
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_step(upsert);
            raw.sqlite3_reset(upsert);
            raw.sqlite3_clear_bindings(upsert);
            SqliteException.ThrowExceptionForRC(rc == raw.SQLITE_DONE ? raw.SQLITE_OK : rc, db!.Handle);
        }
        Changed?.Invoke(key);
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
