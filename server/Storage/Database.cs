/*
 * Holds the connection settings of the SQLite file, creates its tables and hands out open
 * connections. Migrate has to run before other code queries the tables. After that a caller takes
 * a connection from Open and disposes it, which returns it to the pool; Dispose empties that pool
 * at the end.
 */
using Microsoft.Data.Sqlite;

namespace Glintrow.Server.Storage;

/// <summary>The service's SQLite file. Every statement is parameterised; connections are pooled and short-lived.</summary>
internal sealed class Database : IDisposable
{
    /// <summary>
    /// Compared with the file's user_version, which is 0 in a new file. Raising it only runs Schema
    /// again, and IF NOT EXISTS skips tables already there, so a changed column needs its own ALTER
    /// TABLE in Migrate.
    /// </summary>
    private const int SchemaVersion = 1;

    private readonly string _connectionString;

    public Database(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // SQLite keeps this setting per connection and ignores it inside a transaction, so it is
        // made here, before a caller can begin one. The cascades in Schema depend on it.
        connection.Execute("PRAGMA foreign_keys = ON;");
        return connection;
    }

    /// <summary>Closes the pooled connections, so that a stopped service leaves its file free.</summary>
    public void Dispose()
    {
        // This connection is not opened; it only carries the connection string by which the pool
        // is found.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    public void Migrate()
    {
        using var connection = Open();
        // The journal mode cannot change to WAL inside a transaction, so this comes before it.
        connection.Execute("PRAGMA journal_mode = WAL;");
        var version = connection.Scalar<long>("PRAGMA user_version;");
        if (version >= SchemaVersion)
            return;
        using var transaction = connection.BeginTransaction();
        connection.Execute(Schema);
        connection.Execute($"PRAGMA user_version = {SchemaVersion};");
        transaction.Commit();
    }

    /// <summary>
    /// A player has one score per board and iteration. Ties in scores_by_rank go to the earlier
    /// reached_at, then to the uuid, so the order is total. Deleting a player also removes
    /// friendships in both directions.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS server_secrets (
            name TEXT PRIMARY KEY,
            sealed TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS players (
            uuid TEXT PRIMARY KEY,
            username TEXT NOT NULL UNIQUE COLLATE NOCASE,
            name TEXT NOT NULL,
            avatar_asset TEXT NOT NULL DEFAULT '',
            country TEXT NULL,
            bundle TEXT NULL,
            current_build TEXT NULL,
            created_at TEXT NOT NULL,
            properties TEXT NOT NULL DEFAULT '{}',
            custom_properties TEXT NOT NULL DEFAULT '{}',
            push_token TEXT NULL,
            is_sample INTEGER NOT NULL DEFAULT 0,
            weekly_grant_iteration INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE IF NOT EXISTS scores (
            board TEXT NOT NULL,
            iteration INTEGER NOT NULL,
            uuid TEXT NOT NULL REFERENCES players(uuid) ON DELETE CASCADE,
            mantissa INTEGER NOT NULL,
            exponent INTEGER NOT NULL,
            sort_exponent INTEGER NOT NULL,
            sort_mantissa INTEGER NOT NULL,
            reached_at INTEGER NOT NULL,
            PRIMARY KEY (board, iteration, uuid)
        );
        CREATE INDEX IF NOT EXISTS scores_by_rank
            ON scores (board, iteration, sort_exponent DESC, sort_mantissa DESC, reached_at, uuid);
        CREATE TABLE IF NOT EXISTS friendships (
            uuid TEXT NOT NULL REFERENCES players(uuid) ON DELETE CASCADE,
            friend_uuid TEXT NOT NULL REFERENCES players(uuid) ON DELETE CASCADE,
            created_at TEXT NOT NULL,
            PRIMARY KEY (uuid, friend_uuid)
        );
        CREATE TABLE IF NOT EXISTS cloud_saves (
            uuid TEXT NOT NULL REFERENCES players(uuid) ON DELETE CASCADE,
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            is_public INTEGER NOT NULL,
            updated_at TEXT NOT NULL,
            PRIMARY KEY (uuid, key)
        );
        CREATE TABLE IF NOT EXISTS balances (
            uuid TEXT NOT NULL REFERENCES players(uuid) ON DELETE CASCADE,
            kind TEXT NOT NULL,
            identifier TEXT NOT NULL,
            balance INTEGER NOT NULL,
            PRIMARY KEY (uuid, kind, identifier)
        );
        """;
}
