using Formicary.Content;
using Formicary.Content.Build;
using Formicary.Engine.Resources;
using Formicary.Engine.Services;
using Formicary.Game.Startup;
using Formicary.Server;

namespace Formicary.Desktop;

/// <summary>
/// The content before the first scene loads. The builder's output goes where a server of the game's
/// serves it, the embedded server's content folder ("Server/Content" in the data folder), with the
/// built-in resources (<see cref="BuiltinResources.Root"/>); the build is skipped while the sources are
/// those of the last build and every file there matches its stamp. The game's own content folder
/// ("Resources/AssetBundles") is then brought up to date by the content update of the start-up scene,
/// as a player's is from a live server: here a file damaged since the last start is only forgotten by
/// the local manifest, so that the update fetches it again. A direct start of the game scene has no
/// update, so there the built content is installed straight into the game's folder.
/// </summary>
public static class ContentSetup
{
    const string StampFile = "ContentStamp.txt";

    /// <summary>The game's content folder, which the game reads its bundles from.</summary>
    public static string ContentFolder => Path.Combine(Application.PersistentDataPath, "Resources", "AssetBundles");

    /// <summary>The content folder the embedded server serves as "/Resources/AssetBundles/Android/".</summary>
    public static string ServerContentFolder => Path.Combine(Application.PersistentDataPath, "Server", ServerSettings.ContentFolderName);

    /// <summary>
    /// Builds the served content when needed and checks the game's own; with <paramref name="direct"/>
    /// installs the built content into the game's folder too. Returns why it could not be written, or none.
    /// </summary>
    public static string? EnsureContent(bool direct = false)
    {
        try
        {
            var output = Build();
            // The update only logs a file it cannot write and goes on into the game: a file standing
            // where the content folder must be would leave the game without content, and nobody told.
            if (FileInTheWay(ContentFolder) is { } file)
                return $"Content cannot be written to {Application.PersistentDataPath}: the file {file} stands where a folder must be.";
            if (!direct) LocalContent.ForgetDamaged(ContentFolder);
            // Fresh output always goes in; otherwise only a folder that is not sound needs it.
            else if (output != null || ContentOutput.Fault(ContentFolder) != null) Install(output ?? ContentBuilder.Build());
            return null;
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Content cannot be written to {Application.PersistentDataPath}: {e.Message}";
        }
    }

    /// <summary>The file at <paramref name="folder"/> or at one of its parents inside the data folder, if any.</summary>
    static string? FileInTheWay(string folder)
    {
        var data = Path.GetFullPath(Application.PersistentDataPath);
        for (var dir = Path.GetFullPath(folder); dir.Length > data.Length; dir = Path.GetDirectoryName(dir)!)
            if (File.Exists(dir)) return dir;
        return null;
    }

    /// <summary>Builds into the served folder unless it is current; returns the output when it built.</summary>
    static ContentOutput? Build()
    {
        var stampPath = Path.Combine(BuiltinResources.Root, StampFile);
        var stamp = ContentBuilder.SourceStamp();
        var fault = ContentOutput.Fault(ServerContentFolder);
        if (fault == null && File.Exists(stampPath) && File.ReadAllText(stampPath) == stamp)
        {
            Log.Info($"Content: current in {ServerContentFolder}.");
            return null;
        }
        if (fault != null && File.Exists(stampPath)) Log.Error($"Content in {ServerContentFolder} is damaged ({fault}); rebuilding it.");
        var output = ContentBuilder.Build();
        var written = output.WriteTo(ServerContentFolder, BuiltinResources.Root);
        AtomicFile.WriteAllText(stampPath, stamp);
        Log.Info($"Content: bundles {string.Join(", ", output.Bundles.Select(b => b.Name))} in {ServerContentFolder} ({(written == 0 ? "current" : written + " files written")}).");
        return output;
    }

    static void Install(ContentOutput output)
    {
        var (written, fromServer) = output.Install(ContentFolder, BuiltinResources.Root);
        var state = fromServer ? "kept from a content update" : written == 0 ? "current" : written + " files written";
        Log.Info($"Content: installed in {ContentFolder} for a direct start ({state}).");
    }
}
