/*
 * Compares the JSON that GameJson.Options produces with the output of a plain reflection-based
 * serializer, which serves as the reference, so no expected text is kept here for the records. It
 * also checks how UtilsAds reads an answer, and that running JsonWarmUp first leaves the output
 * unchanged.
 */
using System.Text.Json;
using Mervane.Toolwright;

namespace PigGuard.Game.Tests.Util;

/// <summary>
/// The records the game posts are written by code made at build time: what goes out must be exactly what the
/// reflection-based writer wrote before (the server reads these names and formats).
/// </summary>
public sealed class GameJsonTests
{
    /// <summary>
    /// IncludeFields is needed because System.Text.Json skips public fields by default, and the
    /// records keep their data in fields.
    /// </summary>
    private static readonly JsonSerializerOptions ByReflection = new() { IncludeFields = true, WriteIndented = false };

    [Fact]
    public void Analytics_records_are_written_as_before()
    {
        // The 9 extra ticks make the fraction .6780009, so all seven digits of a DateTime must be
        // written.
        var started = new DateTime(2026, 12, 24, 15, 4, 5, 678, DateTimeKind.Utc).AddTicks(9);
        var game = new AnalyticsManager.GameRecord { level = 7, started = started, finished = started.AddSeconds(41), win = false, score = 0.1f };
        // Leaves the finish time and result at their defaults, to cover a level still in progress.
        var open = new AnalyticsManager.GameRecord { level = 8, started = started };
        // The quotes and the accented letter here, and the markup characters in the placement
        // below, exercise string escaping; 1.5e-5 exercises exponent notation.
        var session = new AnalyticsManager.Session { started = started, firstLaunch = true, push_status = "denied \"é\"" };
        session.games.Add(game);
        session.games.Add(open);
        session.ads_banner.Add(new AnalyticsManager.AdData { revenue = 1.5e-5f, country_code = "FR", network_name = "house", placement = "<b>&" });
        session.events["20_game_launch"] = 2;
        session.events["retention_d1"] = 1;

        foreach (object record in new object[] { game, open, session, new AnalyticsManager.Session() })
        {
            // The variable is typed as object, so the run-time type is passed to select the right
            // contract on both sides.
            string expected = JsonSerializer.Serialize(record, record.GetType(), ByReflection);
            Assert.Equal(expected, JsonSerializer.Serialize(record, record.GetType(), GameJson.Options));
        }
    }

    [Fact]
    public void Ads_answers_read_the_same_and_a_broken_one_is_still_refused()
    {
        const string answer = "{\"data\":{\"game_key\":\"abc\",\"game_id\":3,\"video_id\":9,\"device_id\":12,\"link\":\"https://x.test/a?b=1\",\"video\":\"promo.mp4\",\"name\":\"Tower\"}}";
        var ad = UtilsAds.JsonToObject<AdJson>(answer)!;
        Assert.Equal(("abc", 3, 9, 12, "https://x.test/a?b=1", "promo.mp4", "Tower"), (ad.game_key, ad.game_id, ad.video_id, ad.device_id, ad.link, ad.video, ad.name));
        // Text that breaks off, and a word where a number belongs, both yield null and no
        // exception.
        Assert.Null(UtilsAds.JsonToObject<AdJson>("{\"data\": {\"game_key\": 4"));
        Assert.Null(UtilsAds.JsonToObject<AdJson>("{\"data\": {\"game_id\": \"three\"}}"));
    }

    [Fact]
    public async Task The_warm_up_leaves_the_game_writing_what_it_wrote_before()
    {
        await JsonWarmUp.Start();
        var game = new AnalyticsManager.GameRecord { level = 2, started = DateTime.UnixEpoch, win = true };
        Assert.Equal(JsonSerializer.Serialize(game, ByReflection), JsonSerializer.Serialize(game, GameJson.Options));
    }
}
