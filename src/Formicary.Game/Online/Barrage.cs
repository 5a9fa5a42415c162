namespace Formicary.Game.Online;

/// <summary>The web service's comment list: the newest first.</summary>
public sealed class Barrage
{
    public int code { get; set; }

    public string msg { get; set; } = "";

    public List<NewBarrage>? data { get; set; }
}
