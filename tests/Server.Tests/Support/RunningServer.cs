using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;

namespace PigGuard.Server.Testing;

/// <summary>
/// The games-API server started for a test on a free loopback port, with its own SQLite file in a temporary
/// folder. <paramref name="extraRoutes"/> can add routes (a test's misbehaving answers) before it starts.
/// </summary>
public sealed class RunningServer : IDisposable
{
    private readonly WebApplication _app;

    public RunningServer(Action<WebApplication>? extraRoutes = null, IDictionary<string, string?>? settings = null)
    {
        Folder = Directory.CreateTempSubdirectory("pigguard-server-test-").FullName;
        DatabasePath = Path.Combine(Folder, "games-api.db");
        Port = FreePort();
        BaseUrl = $"http://127.0.0.1:{Port}";
        var all = new Dictionary<string, string?>
        {
            ["Urls"] = BaseUrl,
            ["Database:ConnectionString"] = $"Data Source={DatabasePath};Pooling=False",
            ["Logging:LogLevel:Default"] = "Warning",
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            all[key] = value;
        _app = GamesApi.Build([], all);
        extraRoutes?.Invoke(_app);
        GamesApi.PrepareAsync(_app).GetAwaiter().GetResult();
        _app.StartAsync().GetAwaiter().GetResult();
    }

    public string Folder { get; }

    public string DatabasePath { get; }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>The base address the game's configuration takes (it ends in "/v": the version follows).</summary>
    public string GameBase => BaseUrl + "/v";

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Rows of a query against the server's database, each as column name → value.</summary>
    public List<Dictionary<string, object?>> Query(string sql)
    {
        using var db = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<Dictionary<string, object?>>();
        while (reader.Read())
        {
            var row = new Dictionary<string, object?>();
            for (int i = 0; i < reader.FieldCount; i++)
                row[reader.GetName(i)] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>Changes the server's data behind its back (a test switching promotions off and on).</summary>
    public void Execute(string sql)
    {
        using var db = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        ((IAsyncDisposable)_app).DisposeAsync().AsTask().GetAwaiter().GetResult();
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
