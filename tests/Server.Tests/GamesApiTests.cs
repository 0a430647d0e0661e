/*
 * Tests the games API over real HTTP: identification checks, promotion requests, clip downloads,
 * analytics posts and ad clicks. A test sends its request through the shared client, checks the
 * status and the answer, then reads the SQLite file behind the server to see what was or was not
 * stored. xUnit makes a new instance of the class for every test case, so each case has its own
 * server, port and database. The row counts asserted here depend on that: a database shared
 * between cases would carry rows over.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using PigGuard.Server.Testing;

namespace PigGuard.Server.Tests;

public sealed class GamesApiTests : IDisposable
{
    /// <summary>
    /// A complete identification that the server accepts. Tests derive variants with string
    /// replacement, so "dev1" and "game_ab_testing=" must each stay unique in this text, or a
    /// replacement would alter more than the one value.
    /// </summary>
    private const string Id = "game_key=pig-guard&game_version=1.0.0&game_ab_testing=&device_platform=2&device_key=dev1&device_advertising_id=";

    private readonly RunningServer _server = new();
    /// <summary>
    /// A server that hangs makes the request throw after 20 seconds instead of stalling the whole
    /// test run.
    /// </summary>
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>
    /// The client goes first so that its pooled connections are closed before the server is stopped
    /// and its folder deleted.
    /// </summary>
    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Puts "?&amp;" before the query, so the server sees an empty first pair and has to tolerate
    /// it. Values must already be escaped by the caller; nothing is encoded here.
    /// </summary>
    private string Url(string path, string query = Id) => $"{_server.BaseUrl}/v6/{path}?&{query}";

    /// <summary>
    /// Each row breaks one part of the identification: a parameter left out, a platform outside the
    /// accepted ones, or a key the server does not know. Only the unknown key gives 403, the
    /// malformed ones give 400.
    /// </summary>
    [Theory]
    [InlineData("game_version=1&device_platform=2&device_key=d", HttpStatusCode.BadRequest, "missing game_key")]
    [InlineData("game_key=pig-guard&device_platform=2&device_key=d", HttpStatusCode.BadRequest, "missing game_version")]
    [InlineData("game_key=pig-guard&game_version=1&device_platform=7&device_key=d", HttpStatusCode.BadRequest, "device_platform")]
    [InlineData("game_key=pig-guard&game_version=1&device_platform=2", HttpStatusCode.BadRequest, "missing device_key")]
    [InlineData("game_key=someone-else&game_version=1&device_platform=2&device_key=d", HttpStatusCode.Forbidden, "unknown game_key")]
    public async Task Requests_without_a_valid_identification_are_refused_and_not_stored(string query, HttpStatusCode status, string error)
    {
        var answer = await _http.GetAsync(Url("ads/display", query));
        Assert.Equal(status, answer.StatusCode);
        Assert.Contains(error, await answer.Content.ReadAsStringAsync());
        // A refusal must come before the insert, otherwise rejected requests would still count as
        // ad events.
        Assert.Empty(_server.Query("SELECT id FROM ad_events"));
    }

    [Fact]
    public async Task A_promotion_request_answers_an_envelope_with_a_servable_clip_and_a_device_number_kept_per_device()
    {
        // Swaps the device key inside the identification and returns the "data" object of the
        // envelope. GetProperty throws when the envelope lacks it, which fails the test.
        async Task<JsonElement> Request(string device)
        {
            string text = await _http.GetStringAsync(Url("ads/request", Id.Replace("dev1", device)));
            return JsonDocument.Parse(text).RootElement.GetProperty("data");
        }

        var first = await Request("dev1");
        var other = await Request("dev2");
        var again = await Request("dev1");
        Assert.Equal("pig-tower", first.GetProperty("game_key").GetString());
        Assert.Equal("Pig Tower", first.GetProperty("name").GetString());
        // The third request repeats the key of the first, with another device in between, so a
        // number that merely counts requests would fail here.
        Assert.Equal(first.GetProperty("device_id").GetInt32(), again.GetProperty("device_id").GetInt32());
        Assert.NotEqual(first.GetProperty("device_id").GetInt32(), other.GetProperty("device_id").GetInt32());
        // Three requests leave three rows even though two share a device: events are stored per
        // request, device numbers per key.
        Assert.Equal(3, _server.Query("SELECT id FROM ad_events WHERE action = 'request'").Count);

        // the clip is an MP4 served with ranges, so a player may seek in it
        using var range = new HttpRequestMessage(HttpMethod.Get, first.GetProperty("video").GetString());
        // Both ends are inclusive, so 0 to 7 asks for eight bytes.
        range.Headers.Range = new RangeHeaderValue(0, 7);
        var part = await _http.SendAsync(range);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        byte[] head = await part.Content.ReadAsByteArrayAsync();
        // An MP4 opens with a four-byte box size followed by the box type, so "ftyp" sits at bytes
        // 4 to 7, the last four of the range.
        Assert.Equal("ftyp", Encoding.ASCII.GetString(head, 4, 4));
    }

    [Fact]
    public async Task A_game_is_never_offered_itself_and_no_promotion_is_a_404()
    {
        // Makes every stored promotion advertise the requesting game itself, which leaves nothing
        // to offer. The running server has to see this change on its next request.
        _server.Execute("UPDATE promotions SET game_key = 'pig-guard'");
        var answer = await _http.GetAsync(Url("ads/request"));
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        Assert.Contains("no promotion", await answer.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The first two names carry encoded slashes to reach outside the clip folder, the third has
    /// the wrong extension, and the fourth is a well-formed clip name with no file behind it. All
    /// get the same 404.
    /// </summary>
    [Theory]
    [InlineData("..%2Fappsettings.json")]
    [InlineData("%2Fetc%2Fpasswd")]
    [InlineData("pig-tower.txt")]
    [InlineData("nothing-here.mp4")]
    public async Task Only_clip_files_of_the_clip_folder_are_served(string file)
    {
        var answer = await _http.GetAsync($"{_server.BaseUrl}/v6/ads/video/{file}");
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
    }

    [Theory]
    [InlineData("game", "{\"level\":2,\"win\":true}", HttpStatusCode.OK)]
    [InlineData("session", "{\"games\":[]}", HttpStatusCode.OK)]
    [InlineData("session", "{\"games\":[", HttpStatusCode.BadRequest)]
    [InlineData("session", "[1,2]", HttpStatusCode.BadRequest)]
    [InlineData("other", "{}", HttpStatusCode.NotFound)]
    public async Task Analytics_posts_are_stored_only_when_they_are_a_json_object_of_a_known_kind(string kind, string body, HttpStatusCode status)
    {
        var answer = await _http.PostAsync(Url("analytics/" + kind), new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(status, answer.StatusCode);
        var rows = _server.Query("SELECT kind, body, device_key FROM analytics");
        // Single() also proves that exactly one row was written. The body is compared as text, so
        // a server that reparsed and reformatted the JSON would fail.
        if (status == HttpStatusCode.OK)
            Assert.Equal((kind, body, "dev1"), ((string)rows.Single()["kind"]!, (string)rows[0]["body"]!, (string)rows[0]["device_key"]!));
        else
            Assert.Empty(rows);
    }

    [Fact]
    public async Task An_analytics_body_over_the_limit_is_refused()
    {
        // Valid JSON of 307,208 bytes (300 × 1024 letters plus 8 characters around them), so size
        // alone is the reason for the refusal.
        string big = "{\"x\":\"" + new string('a', 300 * 1024) + "\"}";
        var answer = await _http.PostAsync(Url("analytics/session"), new StringContent(big, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
        Assert.Empty(_server.Query("SELECT id FROM analytics"));
    }

    [Fact]
    public async Task Values_reach_the_database_as_sent_and_cannot_change_the_sql()
    {
        string hostile = "x'); DROP TABLE ad_events; --";
        // Escaping keeps "&", "=", "#" and "?" inside their values; unescaped they would split the
        // query or cut it off before it reached the server.
        string query = Id.Replace("game_ab_testing=", "game_ab_testing=" + Uri.EscapeDataString(hostile))
            + "&ads_game_key=" + Uri.EscapeDataString("é & = # ?") + "&ads_game_id=2&ads_device_id=1&ads_video_id=1";
        var answer = await _http.GetAsync(Url("ads/click", query));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var row = _server.Query("SELECT * FROM ad_events").Single();
        // The table can still be queried and holds the text unchanged, so the value was stored as
        // data and not run as SQL.
        Assert.Equal(hostile, row["game_ab_testing"]);
        Assert.Equal("é & = # ?", row["ads_game_key"]);
        // SQLite integers come back as long, hence 2L: a boxed int 2 would not be equal.
        Assert.Equal(2L, row["ads_game_id"]);
    }
}
