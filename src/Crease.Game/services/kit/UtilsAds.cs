using System.Globalization;
using System.Text;
using Crease.Engine;
using Crease.Engine.Diagnostics;
using Crease.Engine.Net;
using Crease.Engine.Serialization;

namespace Quazel.GameUtils;

/// <summary>
/// The request side of the cross-promotion ad: asks the game service for an ad record and reports each display
/// and each tap, carrying the current record's ids so the service knows which ad it was.
/// </summary>
public class UtilsAds : Component
{
    /// <summary>The longest game key or name a record may carry: the key goes into every ads address, the name onto the button.</summary>
    public const int MAX_TEXT_LENGTH = 256;

    /// <summary>
    /// The largest ad reply read, in bytes. A record is a few hundred bytes; the reply is decoded and read on the main
    /// thread, where one of the web client's full 4 MiB costs frames, so anything larger is a failed fetch.
    /// </summary>
    public const int MAX_REPLY_BYTES = 64 * 1024;

    public Ads ads = null!;
    public QZManager qzManager = null!;

    /// <summary>The record received, or null when the request failed or its answer was not a record.</summary>
    public delegate void OnComplete(AdJson? ad);

    /// <summary>The address of the ad path's <paramref name="action"/>, with the current record's ids when there is one.</summary>
    public string GetUrl(string action)
    {
        var gets = new StringBuilder();
        if (ads.ad is { } ad)
        {
            Query.Append(gets, "ads_game_key", ad.game_key);
            Query.Append(gets, "ads_game_id", ad.game_id.ToString(CultureInfo.InvariantCulture));
            Query.Append(gets, "ads_device_id", ad.device_id.ToString(CultureInfo.InvariantCulture));
            Query.Append(gets, "ads_video_id", ad.video_id.ToString(CultureInfo.InvariantCulture));
        }

        return qzManager.requestManager!.GetUrl("ads/" + action, gets.ToString());
    }

    public void RequestAd(OnComplete action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (qzManager.requestManager is not { } requests)
        {
            action(null);
            return;
        }

        string url = GetUrl("request");
        Log.Info("[GAMEUTILS] " + url);
        requests.SendGet(url, body => action(body is null ? null : Read(body)), MAX_REPLY_BYTES);
    }

    public void DisplayAd() => Report("display");

    public void ClickAd() => Report("click");

    /// <summary>The record of a reply, or null when the reply is not a JSON object whose "data" holds one.</summary>
    internal static AdJson? Read(string body)
    {
        if (!Json.TryFromJson(body, out ObjectJson<AdJson>? reply, out string error))
        {
            // The reader's words quote the reply's own keys, which may hold line breaks or run for megabytes.
            Log.Warning("[GAMEUTILS] the ad reply is not an ad record: " + LogText.OneLine(error));
            return null;
        }

        if (reply.data is not { } ad)
        {
            Log.Warning("[GAMEUTILS] the ad reply holds no ad record under \"data\"");
            return null;
        }

        // The clip's address goes to the video decoder: only a web address is taken from the network.
        if (!WebAddress.TryNormalize(ad.video, out _))
        {
            Log.Warning("[GAMEUTILS] the ad record's video is not a web address: " + WebAddress.ForLog(ad.video));
            return null;
        }

        // A megabyte name would be drawn glyph by glyph every frame, a megabyte key sent and logged with every report.
        if (ad.game_key?.Length > MAX_TEXT_LENGTH || ad.name?.Length > MAX_TEXT_LENGTH)
        {
            Log.Warning("[GAMEUTILS] the ad record's game key or name is longer than " + MAX_TEXT_LENGTH.ToString(CultureInfo.InvariantCulture) + " characters");
            return null;
        }

        ad.game_key ??= "";
        ad.link ??= "";
        ad.name ??= "";
        return ad;
    }

    protected override void Start()
    {
        if (qzManager.requestManager is not null)
        {
            Log.Info("[GAMEUTILS] URL: " + GetUrl(""));
        }
    }

    private void Report(string action)
    {
        if (qzManager.requestManager is not { } requests)
        {
            return;
        }

        string url = GetUrl(action);
        Log.Info("[GAMEUTILS] " + url);
        requests.SendGet(url, null);
    }
}
