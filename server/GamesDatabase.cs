/*
 * Opens connections to the configured database, creates its tables and runs parameterised SQL for
 * callers. The constructor only settles a provider factory and a connection string; PrepareAsync
 * has to run before the tables are queried, because OpenAsync creates none. The static helpers
 * work on an open connection that the caller owns and disposes, and they build their commands
 * through one shared method. Device numbers are handed out here as well, with a retry loop that
 * leans on the unique columns of the devices table.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace PigGuard.Server;

/// <summary>
/// The server's store over plain ADO.NET. The provider and the connection string are configuration
/// (Database:Provider, Database:ConnectionString); the SQL sticks to what SQLite and PostgreSQL both accept
/// (named @parameters, INTEGER/BIGINT/VARCHAR/TEXT, ids chosen by the server, no AUTOINCREMENT), so another
/// ADO.NET provider can take over without a code change.
/// </summary>
public sealed class GamesDatabase
{
    public const string SqliteProvider = "Microsoft.Data.Sqlite";

    /// <summary>
    /// PrepareAsync runs these statements each time it is called, so they must do no harm where the
    /// tables exist. IF NOT EXISTS leaves an existing table as it is: a column added here does not
    /// reach a database that was created earlier.
    /// </summary>
    private static readonly string[] Schema =
    [
        "CREATE TABLE IF NOT EXISTS promotions (id INTEGER NOT NULL PRIMARY KEY, game_key VARCHAR(64) NOT NULL, " +
        "game_id INTEGER NOT NULL, video_id INTEGER NOT NULL, name VARCHAR(128) NOT NULL, link VARCHAR(512) NOT NULL, " +
        "video_file VARCHAR(128) NOT NULL, active INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS devices (id INTEGER NOT NULL PRIMARY KEY, device_key VARCHAR(128) NOT NULL UNIQUE, " +
        "first_seen_ms BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS ad_events (id VARCHAR(36) NOT NULL PRIMARY KEY, action VARCHAR(16) NOT NULL, " +
        "game_key VARCHAR(128) NOT NULL, game_version VARCHAR(128) NOT NULL, game_ab_testing VARCHAR(128) NOT NULL, " +
        "device_platform INTEGER NOT NULL, device_key VARCHAR(128) NOT NULL, device_advertising_id VARCHAR(128) NOT NULL, " +
        "ads_game_key VARCHAR(128) NULL, ads_game_id INTEGER NULL, ads_device_id INTEGER NULL, ads_video_id INTEGER NULL, " +
        "created_ms BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS analytics (id VARCHAR(36) NOT NULL PRIMARY KEY, kind VARCHAR(16) NOT NULL, " +
        "game_key VARCHAR(128) NOT NULL, game_version VARCHAR(128) NOT NULL, game_ab_testing VARCHAR(128) NOT NULL, " +
        "device_platform INTEGER NOT NULL, device_key VARCHAR(128) NOT NULL, body TEXT NOT NULL, created_ms BIGINT NOT NULL)",
    ];

    private readonly DbProviderFactory _factory;
    private readonly string _connectionString;

    public GamesDatabase(string provider, string connectionString, string contentRoot)
    {
        _factory = ResolveFactory(provider);
        // Only the SQLite string names a local file that needs anchoring; another provider gets
        // its string unchanged.
        _connectionString = provider == SqliteProvider ? RootSqlitePath(connectionString, contentRoot) : connectionString;
    }

    public async Task<DbConnection> OpenAsync()
    {
        var connection = _factory.CreateConnection() ?? throw new InvalidOperationException("the database provider made no connection");
        connection.ConnectionString = _connectionString;
        await connection.OpenAsync();
        return connection;
    }

    /// <summary>Creates the tables when they are missing and puts in the first promotion when there is none.</summary>
    public async Task PrepareAsync()
    {
        await using var db = await OpenAsync();
        foreach (string sql in Schema)
            await ExecuteAsync(db, sql);
        // Rows count whatever their active value, so a promotion that is switched off still
        // prevents this insert, while an emptied table gets the row again on the next call.
        if (await ScalarLongAsync(db, "SELECT COUNT(*) FROM promotions") == 0)
        {
            await ExecuteAsync(db,
                "INSERT INTO promotions (id, game_key, game_id, video_id, name, link, video_file, active) " +
                "VALUES (@id, @game_key, @game_id, @video_id, @name, @link, @video_file, 1)",
                ("@id", 1), ("@game_key", "pig-tower"), ("@game_id", 2), ("@video_id", 1), ("@name", "Pig Tower"),
                ("@link", "https://pigguard.example/pig-tower"), ("@video_file", "pig-tower.mp4"));
        }
    }

    public static async Task<int> ExecuteAsync(DbConnection db, string sql, params (string Name, object? Value)[] values)
    {
        await using var command = Command(db, sql, values);
        return await command.ExecuteNonQueryAsync();
    }

    public static async Task<long> ScalarLongAsync(DbConnection db, string sql, params (string Name, object? Value)[] values)
    {
        await using var command = Command(db, sql, values);
        object? result = await command.ExecuteScalarAsync();
        // No row and a NULL value both become 0, so a caller may read 0 as "missing" only where 0
        // is not a stored value.
        return result is null or DBNull ? 0 : Convert.ToInt64(result, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static DbCommand Command(DbConnection db, string sql, params (string Name, object? Value)[] values)
    {
        var command = db.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in values)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            // ADO.NET wants DBNull for an SQL NULL; a plain null does not stand for one.
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>The server's number for a device, given on its first request and kept.</summary>
    public static async Task<int> DeviceIdAsync(DbConnection db, string deviceKey)
    {
        // The loop returns only through the SELECT, so a successful insert is read back on the
        // next pass. Failed inserts on attempts 0, 1 and 2 are swallowed and looked at again; the
        // exception of attempt 3 reaches the caller, which keeps a lasting database error from
        // looping forever.
        for (int attempt = 0; ; attempt++)
        {
            // Numbers start at 1, so the 0 that stands for "no row" cannot be mistaken for a
            // device.
            long id = await ScalarLongAsync(db, "SELECT id FROM devices WHERE device_key = @k", ("@k", deviceKey));
            if (id > 0)
                return (int)id;
            try
            {
                // The new number is the highest one plus one: ids 1, 2 and 5 give 6, and an empty
                // table gives COALESCE(NULL, 0) + 1 = 1. Two requests may compute the same number,
                // and then the primary key or the UNIQUE device_key rejects the later insert.
                await ExecuteAsync(db,
                    "INSERT INTO devices (id, device_key, first_seen_ms) SELECT COALESCE(MAX(id), 0) + 1, @k, @t FROM devices",
                    ("@k", deviceKey), ("@t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            }
            catch (DbException) when (attempt < 3)
            {
                // another request took that number or that device at the same time: look again
            }
        }
    }

    private static DbProviderFactory ResolveFactory(string provider)
    {
        if (provider == SqliteProvider)
            return SqliteFactory.Instance;
        // A factory registered in the process under this name wins over a lookup by type name.
        if (DbProviderFactories.TryGetFactory(provider, out var registered))
            return registered;
        // "Npgsql.NpgsqlFactory, Npgsql": any ADO.NET factory type whose assembly is deployed with the server
        var type = Type.GetType(provider, throwOnError: false)
            ?? throw new InvalidOperationException($"database provider '{provider}' is not deployed with the server");
        // ADO.NET factories expose their singleton as a public static field called Instance; a
        // type without it, or with another kind of object in it, is refused.
        return type.GetField("Instance")?.GetValue(null) as DbProviderFactory
            ?? throw new InvalidOperationException($"'{provider}' is not an ADO.NET provider factory");
    }

    private static string RootSqlitePath(string connectionString, string contentRoot)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString);
        string source = builder.DataSource;
        // A relative file is placed under the content root, so it does not depend on the folder
        // the process starts in: "games.db" under "/srv/app" becomes "/srv/app/games.db". Empty
        // sources, in-memory databases and absolute paths stay as given.
        if (source.Length > 0 && source != ":memory:" && builder.Mode != SqliteOpenMode.Memory && !Path.IsPathRooted(source))
            builder.DataSource = Path.Combine(contentRoot, source);
        return builder.ToString();
    }
}
