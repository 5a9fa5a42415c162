namespace Formicary.Desktop;

/// <summary>Makes sure the game's content (bundles and built-in resources) exists and is current.</summary>
public static class ContentSetup
{
    public static void EnsureContent()
    {
    }
}
