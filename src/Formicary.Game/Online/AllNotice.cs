namespace Formicary.Game.Online;

/// <summary>The web service's notice list.</summary>
public sealed class AllNotice
{
    public int code { get; set; }

    public string msg { get; set; } = "";

    public List<NoticeData>? data { get; set; }
}
