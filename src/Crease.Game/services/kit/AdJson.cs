namespace Quazel.GameUtils;

/// <summary>A cross-promotion ad record as the game service sends it; the JSON keys are the field names.</summary>
public sealed class AdJson
{
    public string game_key = "";
    public int game_id;
    public int video_id;
    public int device_id;
    public string link = "";
    public string video = "";
    public string name = "";
}
