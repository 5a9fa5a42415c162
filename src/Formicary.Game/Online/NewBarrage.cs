namespace Formicary.Game.Online;

/// <summary>One bullet comment as the web service gives it.</summary>
public sealed class NewBarrage
{
    public int id { get; set; }

    public string content { get; set; } = "";
}
