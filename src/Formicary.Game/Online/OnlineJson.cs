using System.Text.Json;

namespace Formicary.Game.Online;

/// <summary>Replies of the web service read onto the game's records by member name.</summary>
public static class OnlineJson
{
    /// <summary>The reply as a <typeparamref name="T"/>; none, with the reason, when it is not one.</summary>
    public static T? Parse<T>(string? json, out string? problem) where T : class
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            problem = "an empty reply";
            return null;
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(json);
            if (value == null) problem = "a reply of null";
            return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }
}
