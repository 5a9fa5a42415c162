namespace Formicary.Game.Online;

/// <summary>The web service's answer to a sent comment: the new comment's id in <see cref="data"/>.</summary>
public sealed class BarrageRespond
{
    public int code { get; set; }

    public string msg { get; set; } = "";

    public int data { get; set; }
}
