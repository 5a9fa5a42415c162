using Formicary.Content;
using Formicary.Engine;

namespace Formicary.Desktop;

/// <summary>
/// Makes sure the game's content exists and is current before the first scene loads: builds it (well
/// under a second) and writes what differs into the data folder's "/Resources/AssetBundles/" and the
/// built-in resources folder (<see cref="BuiltinResources.Root"/>). Content that a content update has
/// brought from a server is left alone: the builder only replaces content it wrote itself.
/// </summary>
public static class ContentSetup
{
    public static string ContentFolder => Path.Combine(Application.PersistentDataPath, "Resources", "AssetBundles");

    public static void EnsureContent()
    {
        ContentOutput output;
        try
        {
            output = ContentBuilder.Build();
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return;
        }

        var written = 0;
        try
        {
            if (FolderIsOurs(output))
            {
                written = output.WriteTo(ContentFolder, BuiltinResources.Root);
            }
            else
            {
                Log.Info("Content: the bundles came from a content update; only the built-in resources are refreshed.");
                foreach (var (path, bytes) in output.BuiltinFiles) AtomicFile.WriteAllBytes(Path.Combine(BuiltinResources.Root, path), bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Content cannot be written: " + e.Message);
            return;
        }
        Log.Info($"Content: bundles {string.Join(", ", output.Bundles.Select(b => b.Name))} in {ContentFolder} ({(written == 0 ? "current" : written + " files written")}).");
    }

    // The local manifest is ours when there is none yet or it is the one the builder wrote last
    // time, which the built-in "Version" keeps.
    static bool FolderIsOurs(ContentOutput output)
    {
        var local = Path.Combine(ContentFolder, ContentOutput.VersionFileName);
        if (!File.Exists(local)) return true;
        var builtin = Path.Combine(BuiltinResources.Root, ContentOutput.BuiltinVersionPath + ".txt");
        var localText = File.ReadAllText(local);
        return localText == output.VersionText || File.Exists(builtin) && File.ReadAllText(builtin) == localText;
    }
}
