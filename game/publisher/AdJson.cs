namespace Mervane.Toolwright;

/// <summary>One cross-promotion record as the games API sends it; the JSON member names are the field names.</summary>
[Serializable]
public class AdJson
{
    public string game_key = "";
    public int game_id;
    public int video_id;
    public int device_id;
    public string link = "";
    public string video = "";
    public string name = "";
}
