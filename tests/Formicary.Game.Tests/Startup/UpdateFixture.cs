using System.Diagnostics;
using System.Text.Json.Nodes;
using Formicary.Content.Build;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting.Bridge;
using Formicary.Engine.Resources;
using Formicary.Engine.Services;
using Formicary.Engine.Timing;
using Formicary.Game.Ads;
using Formicary.Game.Online;
using Formicary.Game.Startup;
using Formicary.Testing;

namespace Formicary.Game.Tests.Startup;

/// <summary>
/// The content update on a headless engine with a fresh data folder: the game's real content built
/// once into a folder that a test serves with a real server, the update helper of a start, and every
/// report, error and end it gives, each with the frame it came in.
/// </summary>
public sealed class UpdateFixture : IDisposable
{
    public readonly GameFixture Game = new(frameTime: 1f / 60f);
    public readonly DirectoryInfo Scratch = Directory.CreateTempSubdirectory("formicary-update-");
    public readonly List<(DownloadData Data, int Frame)> Reports = new();
    public readonly List<DownloadErrorType> Failures = new();

    public int Finished;
    SceneObject? helperObject;

    /// <param name="builtinManifest">Whether the application's built-in "Version" lists the served content (else it has none).</param>
    public UpdateFixture(bool builtinManifest = true)
    {
        Application.InternetReachableOverride = true;
        HostSettings.Current = HostSettings.Defaults;
        Directory.CreateDirectory(ServedFolder);
        foreach (var (name, bytes) in Content.ContentFiles) File.WriteAllBytes(Path.Combine(ServedFolder, name), bytes);
        foreach (var (path, bytes) in Content.BuiltinFiles)
        {
            if (!builtinManifest && path == "Version.txt") continue;
            var file = Path.Combine(BuiltinResources.Root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
    }

    public static ContentOutput Content => ShippedContent.Output;

    /// <summary>The host application on the bridge, which records the game's calls.</summary>
    public RecordingHost Host => Game.Bridge;

    /// <summary>The folder the server serves as "/Resources/AssetBundles/Android/".</summary>
    public string ServedFolder => Path.Combine(Scratch.FullName, "served");

    /// <summary>The game's content folder.</summary>
    public string LocalFolder => Path.Combine(Game.DataDir, "Resources", "AssetBundles");

    public string Local(string name) => Path.Combine(LocalFolder, name);

    public string Served(string name) => Path.Combine(ServedFolder, name);

    public AssetBundleUpdateHelper Helper { get; private set; } = null!;

    public string[] Tips => Reports.Select(r => r.Data.m_TipInfo).ToArray();

    /// <summary>A new start against the server at <paramref name="baseAddress"/>: a fresh helper, as the start-up scene makes.</summary>
    public UpdateFixture Start(string baseAddress)
    {
        if (helperObject != null) SceneObject.Destroy(helperObject);
        Game.Host.RunFrame();
        OnlineSettings.Current = OnlineSettings.ForServer(baseAddress);
        helperObject = new SceneObject("Updater");
        Helper = helperObject.AddComponent<AssetBundleUpdateHelper>();
        return this;
    }

    /// <summary>Runs one update to its end or its error; false when neither came in time.</summary>
    public bool Run()
    {
        Reports.Clear();
        Failures.Clear();
        Finished = 0;
        Helper.Run(() => Finished++, Failures.Add, data => Reports.Add((data, Time.FrameCount)));
        var clock = Stopwatch.StartNew();
        while (Finished == 0 && Failures.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Game.Host.RunFrame();
            Thread.Sleep(1);
        }
        return Finished > 0 || Failures.Count > 0;
    }

    /// <summary>The local folder as a finished update leaves it: every served file and the manifest.</summary>
    public void CopyServedToLocal()
    {
        Directory.CreateDirectory(LocalFolder);
        foreach (var file in Directory.GetFiles(ServedFolder)) File.Copy(file, Local(Path.GetFileName(file)), overwrite: true);
    }

    /// <summary>Gives a served file new bytes and the served manifest its new value.</summary>
    public void ChangeServed(string name, byte[] bytes)
    {
        File.WriteAllBytes(Served(name), bytes);
        EditServedManifest(resources => resources[name] = ContentStamp.ManifestValue(bytes));
    }

    public void EditServedManifest(Action<JsonObject> edit)
    {
        var manifest = JsonNode.Parse(File.ReadAllText(Served("Version.txt")))!.AsObject();
        edit(manifest["resources"]!.AsObject());
        File.WriteAllText(Served("Version.txt"), manifest.ToJsonString());
    }

    /// <summary>The values the local manifest gives, by name.</summary>
    public Dictionary<string, string> LocalValues()
    {
        var path = Local("Version.txt");
        if (!File.Exists(path)) return new();
        return JsonNode.Parse(File.ReadAllText(path))!["resources"]!.AsObject().ToDictionary(p => p.Key, p => p.Value!.GetValue<string>());
    }

    public Dictionary<string, string> ServedValues() =>
        JsonNode.Parse(File.ReadAllText(Served("Version.txt")))!["resources"]!.AsObject().ToDictionary(p => p.Key, p => p.Value!.GetValue<string>());

    /// <summary>Files in the local folder and below, by name relative to it.</summary>
    public string[] LocalFiles() => Directory.Exists(LocalFolder)
        ? Directory.GetFiles(LocalFolder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(LocalFolder, f)).Order().ToArray()
        : [];

    public void Dispose()
    {
        Game.Dispose();
        Scratch.Delete(true);
    }
}
