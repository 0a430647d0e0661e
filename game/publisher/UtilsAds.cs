using System.Globalization;
using System.Text.Json;
using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>The cross-promotion box's conversation with the games API: request a promotion, report a display and a click.</summary>
public class UtilsAds : BaseManager
{
    public delegate void OnComplete(AdJson? ad);

    /// <summary>The address of a cross-promotion action, with the current record's four parameters when there is one.</summary>
    public string GetUrl(string action)
    {
        string gets = "";
        if (crossPromo?.ad is { } ad)
        {
            gets = RequestManager.QueryParam("ads_game_key", ad.game_key)
                + RequestManager.QueryParam("ads_game_id", ad.game_id.ToString(CultureInfo.InvariantCulture))
                + RequestManager.QueryParam("ads_device_id", ad.device_id.ToString(CultureInfo.InvariantCulture))
                + RequestManager.QueryParam("ads_video_id", ad.video_id.ToString(CultureInfo.InvariantCulture));
        }
        return mvManager!.requestManager!.GetUrl(AdsPath(action), gets);
    }

    private static string AdsPath(string action) => action switch
    {
        "request" => "ads/request",
        "display" => "ads/display",
        "click" => "ads/click",
        _ => "ads/" + action,
    };

    /// <summary>Asks for a promotion; a game without a publisher identifier never asks (the callback never runs).</summary>
    public void RequestAd(OnComplete action)
    {
        if (string.IsNullOrEmpty(mvManager!.mvConfig!.gameMvId))
            return;
        mvManager.requestManager!.SendGet(GetUrl("request"), text => action(text is null ? null : JsonToObject<AdJson>(text)));
    }

    public void DisplayAd() => mvManager!.requestManager!.SendGet(GetUrl("display"));

    public void ClickAd() => mvManager!.requestManager!.SendGet(GetUrl("click"));

    /// <summary>The <c>data</c> of an answer; default (and a log line) when the text is not such an answer.</summary>
    public static T? JsonToObject<T>(string str)
    {
        try
        {
            return JsonSerializer.Deserialize<ObjectJson<T>>(str, GameJson.Options) is { } envelope ? envelope.data : default;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"[Toolwright - Request] answer is not a {typeof(T).Name} envelope ({e.GetType().Name}); ignored");
            return default;
        }
    }
}
