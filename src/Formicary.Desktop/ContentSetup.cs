using Formicary.Content;
using Formicary.Content.Build;
using Formicary.Engine.Resources;
using Formicary.Engine.Services;

namespace Formicary.Desktop;

/// <summary>
/// Makes sure the game's content exists and is current before the first scene loads: builds it and
/// writes what is missing or stale into the data folder's "/Resources/AssetBundles/" and the built-in
/// resources folder (<see cref="BuiltinResources.Root"/>, "BuiltinResources" in the data folder).
/// Bundles that a content update brought are left alone while they are sound. The build is skipped
/// while the sources are those of the last build and every file matches its stamp in "Version.txt".
/// </summary>
public static class ContentSetup
{
    const string StampFile = "ContentStamp.txt";

    public static string ContentFolder => Path.Combine(Application.PersistentDataPath, "Resources", "AssetBundles");

    /// <summary>Brings the content up to date; returns why it could not be written, or none.</summary>
    public static string? EnsureContent()
    {
        try
        {
            var stampPath = Path.Combine(BuiltinResources.Root, StampFile);
            var stamp = ContentBuilder.SourceStamp();
            // Every file is checked against its stamp at each start: a damaged bundle is rebuilt, not loaded.
            var fault = ContentOutput.Fault(ContentFolder);
            if (fault == null && File.Exists(stampPath) && File.ReadAllText(stampPath) == stamp)
            {
                Log.Info($"Content: current in {ContentFolder}.");
                return null;
            }
            if (fault != null && File.Exists(stampPath)) Log.Error($"Content in {ContentFolder} is damaged ({fault}); rebuilding it.");
            var output = ContentBuilder.Build();
            var (written, fromServer) = output.Install(ContentFolder, BuiltinResources.Root);
            AtomicFile.WriteAllText(stampPath, stamp);
            var state = fromServer ? "kept from a content update" : written == 0 ? "current" : written + " files written";
            Log.Info($"Content: bundles {string.Join(", ", output.Bundles.Select(b => b.Name))} in {ContentFolder} ({state}).");
            return null;
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Content cannot be written to {ContentFolder}: {e.Message}";
        }
    }
}
