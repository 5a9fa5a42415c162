using Formicary.Content;
using Formicary.Engine;

namespace Formicary.Desktop;

/// <summary>
/// Makes sure the game's content exists and is current before the first scene loads: builds it (well
/// under a second) and writes what is missing or stale into the data folder's
/// "/Resources/AssetBundles/" and the built-in resources folder (<see cref="BuiltinResources.Root"/>,
/// "BuiltinResources" in the data folder). Bundles that a content update brought are left alone.
/// </summary>
public static class ContentSetup
{
    public static string ContentFolder => Path.Combine(Application.PersistentDataPath, "Resources", "AssetBundles");

    public static void EnsureContent()
    {
        try
        {
            var output = ContentBuilder.Build();
            var (written, fromServer) = output.Install(ContentFolder, BuiltinResources.Root);
            var state = fromServer ? "kept from a content update" : written == 0 ? "current" : written + " files written";
            Log.Info($"Content: bundles {string.Join(", ", output.Bundles.Select(b => b.Name))} in {ContentFolder} ({state}).");
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Content cannot be written: " + e.Message);
        }
    }
}
