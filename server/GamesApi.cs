/*
 * Serves the cross-promotion and analytics endpoints as a minimal-API web application backed by
 * GamesDatabase. Build reads the configuration, registers the database and maps the routes;
 * PrepareAsync must then finish before requests arrive, because the handlers expect the tables to
 * exist. The ad actions and analytics posts go through Identified, which turns the query into an
 * Identification or answers with an error before a handler opens a connection. Handlers share no
 * mutable state of their own: each opens its own connection and disposes it on return.
 */
using System.Data.Common;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace PigGuard.Server;

/// <summary>
/// The games API for development and tests: the cross-promotion actions under /v6/ads/ (request, display,
/// click, and the promotion clips), and the analytics posts under /v6/analytics/. Every call must carry the
/// game's identification query; what it sends is stored in the database.
/// </summary>
public static partial class GamesApi
{
    /// <summary>
    /// Used for both the route prefix and the clip address in RequestPromotion, so the two change
    /// together.
    /// </summary>
    public const int ApiVersion = 6;

    /// <summary>
    /// Writes property names exactly as declared, where the framework's web defaults would apply
    /// camel case. One shared instance also lets the serialiser reuse its cached type metadata.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = null };

    /// <summary>
    /// Builds the server from the command line and appsettings.json; <paramref name="settings"/> overrides
    /// configuration keys ("Urls", "Database:ConnectionString"...), which is how tests place it.
    /// </summary>
    public static WebApplication Build(string[] args, IDictionary<string, string?>? settings = null)
    {
        // The content root is the folder of the binaries, so appsettings.json and relative paths
        // resolve the same way whatever the working directory is.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // Added last, so these values win over earlier sources; this has to happen before the
        // reads below.
        if (settings is not null)
            builder.Configuration.AddInMemoryCollection(settings);
        var config = builder.Configuration;
        var database = new GamesDatabase(
            config["Database:Provider"] ?? GamesDatabase.SqliteProvider,
            config["Database:ConnectionString"] ?? "Data Source=games-api.db",
            builder.Environment.ContentRootPath);
        // Registration must precede builder.Build(). PrepareAsync later resolves this same
        // instance, the one the route handlers capture.
        builder.Services.AddSingleton(database);
        var app = builder.Build();
        // The default applies only when the section is absent; configured keys replace it rather
        // than add to it.
        var gameKeys = config.GetSection("GamesApi:GameKeys").Get<string[]>() ?? ["pig-guard"];
        // The default is 262,144 bytes.
        long maxBody = config.GetValue("GamesApi:MaxBodyBytes", 256L * 1024);
        // An absolute PromoFolder replaces the content root in Path.Combine; a relative one sits
        // beneath it.
        string promoFolder = Path.Combine(builder.Environment.ContentRootPath, config["GamesApi:PromoFolder"] ?? "promo");

        var v = app.MapGroup($"/v{ApiVersion}");
        app.MapGet("/health", () => Results.Text("ok"));
        v.MapGet("/ads/request", Route((c, id) => RequestPromotion(c, database, id)));
        v.MapGet("/ads/display", Route((c, id) => RecordAdEvent(c, database, id, "display")));
        v.MapGet("/ads/click", Route((c, id) => RecordAdEvent(c, database, id, "click")));
        // Runs without Identified: the clip address that RequestPromotion hands out carries no
        // identification query.
        v.MapGet("/ads/video/{file}", (string file) => ServeClip(promoFolder, file));
        v.MapPost("/analytics/{kind}", (HttpContext c, string kind) =>
            Identified(c, gameKeys, id => StoreAnalytics(c, database, id, kind, maxBody)));
        return app;

        // Returning Delegate selects the MapGet overload that executes the returned IResult. A
        // one-argument HttpContext lambda could otherwise bind as a RequestDelegate, which
        // discards the result.
        Delegate Route(Func<HttpContext, Identification, Task<IResult>> handle) =>
            (Func<HttpContext, Task<IResult>>)(c => Identified(c, gameKeys, id => handle(c, id)));
    }

    /// <summary>Makes the tables (and the first promotion) before the server takes requests.</summary>
    public static Task PrepareAsync(WebApplication app) => app.Services.GetRequiredService<GamesDatabase>().PrepareAsync();

    /// <summary>
    /// Answers 400 when the query yields no identification and 403 when the key is not listed. The
    /// comparison is ordinal, so "Pig-Guard" does not match "pig-guard".
    /// </summary>
    private static async Task<IResult> Identified(HttpContext c, string[] gameKeys, Func<Identification, Task<IResult>> handle)
    {
        var (id, error) = Identification.Read(c.Request.Query);
        if (id is null)
            return Results.Json(new { error }, statusCode: StatusCodes.Status400BadRequest);
        if (!gameKeys.Contains(id.GameKey, StringComparer.Ordinal))
            return Results.Json(new { error = "unknown game_key" }, statusCode: StatusCodes.Status403Forbidden);
        return await handle(id);
    }

    private static async Task<IResult> RequestPromotion(HttpContext c, GamesDatabase database, Identification id)
    {
        await using var db = await database.OpenAsync();
        int deviceId = await GamesDatabase.DeviceIdAsync(db, id.DeviceKey);
        // Recorded before the lookup, so a request that ends in 404 still counts as an ad event.
        await InsertAdEvent(db, "request", id, null, null, null, null);
        // never the requesting game itself; the oldest active promotion first
        await using var command = GamesDatabase.Command(db,
            "SELECT game_key, game_id, video_id, name, link, video_file FROM promotions " +
            "WHERE active = 1 AND game_key <> @self ORDER BY id", ("@self", id.GameKey));
        await using var reader = await command.ExecuteReaderAsync();
        // Only the first row is used, which the ORDER BY makes the lowest id. The getters below go
        // by column position and must follow the SELECT order.
        if (!await reader.ReadAsync())
            return Results.Json(new { error = "no promotion" }, statusCode: StatusCodes.Status404NotFound);
        var request = c.Request;
        var record = new PromotionJson
        {
            game_key = reader.GetString(0),
            game_id = reader.GetInt32(1),
            video_id = reader.GetInt32(2),
            device_id = deviceId,
            name = reader.GetString(3),
            link = reader.GetString(4),
            video = $"{request.Scheme}://{request.Host}/v{ApiVersion}/ads/video/{Uri.EscapeDataString(reader.GetString(5))}",
        };
        return Results.Json(new { data = record }, Json);
    }

    private static async Task<IResult> RecordAdEvent(HttpContext c, GamesDatabase database, Identification id, string action)
    {
        var q = c.Request.Query;
        // A missing, non-numeric or out-of-range value becomes null instead of an error: "12"
        // gives 12, while "abc" and "3000000000" give null.
        int? Number(string name) => int.TryParse(q[name].ToString(), out int n) ? n : null;
        // Keeps an absent parameter (null) distinct from one sent empty (an empty string).
        string? adsGameKey = q.ContainsKey("ads_game_key") ? q["ads_game_key"].ToString() : null;
        await using var db = await database.OpenAsync();
        await InsertAdEvent(db, action, id, adsGameKey, Number("ads_game_id"), Number("ads_device_id"), Number("ads_video_id"));
        return Results.Json(new { data = new { recorded = action } }, Json);
    }

    /// <summary>
    /// Each call inserts a new row under a fresh GUID, so a repeated display or click is stored
    /// again. Values travel as parameters, and their names must match the placeholders in the SQL.
    /// </summary>
    private static Task<int> InsertAdEvent(DbConnection db, string action, Identification id, string? adsGameKey, int? adsGameId, int? adsDeviceId, int? adsVideoId) =>
        GamesDatabase.ExecuteAsync(db,
            "INSERT INTO ad_events (id, action, game_key, game_version, game_ab_testing, device_platform, device_key, " +
            "device_advertising_id, ads_game_key, ads_game_id, ads_device_id, ads_video_id, created_ms) VALUES " +
            "(@id, @action, @game_key, @game_version, @ab, @platform, @device_key, @adid, @ads_game_key, @ads_game_id, " +
            "@ads_device_id, @ads_video_id, @created)",
            ("@id", Guid.NewGuid().ToString()), ("@action", action), ("@game_key", id.GameKey), ("@game_version", id.GameVersion),
            ("@ab", id.AbSample), ("@platform", id.Platform), ("@device_key", id.DeviceKey), ("@adid", id.AdvertisingId),
            ("@ads_game_key", adsGameKey), ("@ads_game_id", adsGameId), ("@ads_device_id", adsDeviceId),
            ("@ads_video_id", adsVideoId), ("@created", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));

    private static async Task<IResult> StoreAnalytics(HttpContext c, GamesDatabase database, Identification id, string kind, long maxBody)
    {
        // Checked before the body is read, so an unknown kind costs no buffering. The accepted
        // value is also what the kind column stores.
        if (kind is not ("game" or "session"))
            return Results.Json(new { error = "unknown analytics record" }, statusCode: StatusCodes.Status404NotFound);
        string? body = await ReadBodyAsync(c.Request, maxBody);
        if (body is null)
            return Results.Json(new { error = "body too large" }, statusCode: StatusCodes.Status413PayloadTooLarge);
        try
        {
            // Parsing only validates: the document is dropped and the text is stored as received.
            // An empty body throws JsonException and gets 400, as does valid JSON such as [1, 2]
            // that is not an object.
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return Results.Json(new { error = "the body must be a JSON object" }, statusCode: StatusCodes.Status400BadRequest);
        }
        catch (JsonException)
        {
            return Results.Json(new { error = "the body is not JSON" }, statusCode: StatusCodes.Status400BadRequest);
        }
        await using var db = await database.OpenAsync();
        await GamesDatabase.ExecuteAsync(db,
            "INSERT INTO analytics (id, kind, game_key, game_version, game_ab_testing, device_platform, device_key, body, created_ms) " +
            "VALUES (@id, @kind, @game_key, @game_version, @ab, @platform, @device_key, @body, @created)",
            ("@id", Guid.NewGuid().ToString()), ("@kind", kind), ("@game_key", id.GameKey), ("@game_version", id.GameVersion),
            ("@ab", id.AbSample), ("@platform", id.Platform), ("@device_key", id.DeviceKey), ("@body", body),
            ("@created", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        return Results.Json(new { data = new { stored = kind } }, Json);
    }

    /// <summary>
    /// Returns the body as text, or null when it exceeds limit bytes; a body of exactly limit bytes
    /// is accepted.
    /// </summary>
    private static async Task<string?> ReadBodyAsync(HttpRequest request, long limit)
    {
        // ContentLength is null for a chunked request, which makes this comparison false, so the
        // loop below has to count the bytes itself.
        if (request.ContentLength > limit)
            return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(chunk)) > 0)
        {
            // Tested before writing, so the buffer does not grow past the limit.
            if (buffer.Length + read > limit)
                return null;
            buffer.Write(chunk, 0, read);
        }
        // GetBuffer exposes the whole backing array, unused capacity included, so the length must
        // be passed to leave out the trailing bytes.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static IResult ServeClip(string folder, string file)
    {
        // a plain file name only: nothing in the address can leave the clip folder
        if (!ClipName().IsMatch(file))
            return Results.NotFound();
        string path = Path.Combine(folder, file);
        // A missing clip gives the same 404 as a rejected name. Range processing lets a player
        // fetch part of the video, for example when seeking.
        return File.Exists(path) ? Results.File(path, "video/mp4", enableRangeProcessing: true) : Results.NotFound();
    }

    /// <summary>
    /// Allows up to 64 lower-case letters, digits and hyphens before ".mp4", not starting with a
    /// hyphen: "intro-2.mp4" matches, "Intro.mp4" and "../a.mp4" do not.
    /// </summary>
    [GeneratedRegex("^[a-z0-9][a-z0-9-]{0,63}\\.mp4$")]
    private static partial Regex ClipName();
}
