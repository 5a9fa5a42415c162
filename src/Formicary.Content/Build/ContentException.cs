namespace Formicary.Content.Build;

/// <summary>The content sources have a gap or a fault; the message says which file and what.</summary>
public sealed class ContentException(string message) : Exception(message);
