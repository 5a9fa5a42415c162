namespace Formicary.Game.Online;

/// <summary>One notice of the board; the pictures are full addresses, or empty.</summary>
public sealed class NoticeData
{
    public int id { get; set; }

    public string title { get; set; } = "";

    public string content { get; set; } = "";

    public string smallImg { get; set; } = "";

    public string bigImg { get; set; } = "";
}
