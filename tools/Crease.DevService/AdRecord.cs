using System.Text.Json.Serialization;

namespace Crease.DevService;

/// <summary>The promoted game's record, in the form the game reads: field names are the JSON keys.</summary>
public sealed record AdRecord(
    [property: JsonPropertyName("game_key")] string GameKey,
    [property: JsonPropertyName("game_id")] int GameId,
    [property: JsonPropertyName("video_id")] int VideoId,
    [property: JsonPropertyName("device_id")] int DeviceId,
    [property: JsonPropertyName("link")] string Link,
    [property: JsonPropertyName("video")] string Video,
    [property: JsonPropertyName("name")] string Name)
{
    public const string PromotedKey = "fold-it";

    public const int PromotedGameId = 2;

    public const int PromotedVideoId = 1;

    public const string PromotedName = "Fold It";
}
