using System.Text;
using Formicary.Content.Build;
using Formicary.Engine.Hosting;
using Formicary.Engine.Resources;
using Formicary.Engine.Services;
using Formicary.Game;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.Online;
using Formicary.Game.Save;

namespace Formicary.Fuzz;

/// <summary>
/// The readers of outside input, each fed one input as a fuzzer gives it. A reader must answer bad input
/// with its error result (none, a default, an error line); any exception that escapes, or a hang, is a
/// fault the fuzzer reports.
/// </summary>
public static class FuzzTargets
{
    public static readonly IReadOnlyDictionary<string, Action<byte[]>> All = new SortedDictionary<string, Action<byte[]>>(StringComparer.Ordinal)
    {
        ["save"] = Save,
        ["cells"] = Cells,
        ["tables"] = Tables,
        ["template"] = Template,
        ["bundle"] = Bundle,
        ["wav"] = Wav,
        ["manifest"] = Manifest,
        ["picture"] = Picture,
        ["downloaded-picture"] = DownloadedPicture,
        ["replies"] = Replies,
    };

    static string Text(byte[] input) => Encoding.UTF8.GetString(input);

    /// <summary>The save reader; a save that reads must write back to bytes that read the same.</summary>
    static void Save(byte[] input)
    {
        if (!SaveFile.TryParse(input, out var save, out _)) return;
        if (!SaveFile.TryParse(SaveFile.ToBytes(save), out var again, out _) || !again.Equals(save))
            throw new InvalidOperationException("a save that reads does not read back the same after a write");
    }

    /// <summary>Every cell parser on the input as the text of one cell.</summary>
    static void Cells(byte[] input)
    {
        var cell = Text(input);
        var m = JsonManager.Instance;
        m.Get_int(cell);
        m.Get_string(cell);
        m.Get_ulong(cell);
        m.Get_float(cell);
        m.Get_int_array(cell);
        m.Get_string_array(cell);
        m.Get_List_string(cell);
        m.Get_Dictionary_string_int(cell);
        m.Get_Vector3(cell);
        m.Get_Color(cell);
    }

    /// <summary>The input as the text of every table file; each table loads, looks up and checks the save's ranges.</summary>
    static void Tables(byte[] input) => FuzzTables.Load(Text(input));

    static void Template(byte[] input) => TemplateReader.Read("fuzz", Text(input), (_, _) => null);

    /// <summary>A bundle archive: opened, and every asset of it decoded.</summary>
    static void Bundle(byte[] input)
    {
        var bundle = AssetBundle.LoadFromMemory("fuzz", input);
        if (bundle == null) return;
        try
        {
            foreach (var name in bundle.GetAllAssetNames()) bundle.LoadAsset(name);
        }
        finally
        {
            bundle.Unload();
        }
    }

    static void Wav(byte[] input) => AudioClip.FromWav("fuzz", input);

    /// <summary>Both manifests: the bundle manifest "Android" and the version manifest "Version.txt".</summary>
    static void Manifest(byte[] input)
    {
        var text = Text(input);
        var bundles = AssetBundleManifest.FromJson(text);
        if (bundles != null)
            foreach (var name in bundles.GetAllAssetBundles()) bundles.GetAllDependencies(name);
        var files = ContentOutput.ParseManifest(text);
        if (files != null)
            foreach (var (_, value) in files) ContentStamp.Matches(value, input);
    }

    static void Picture(byte[] input) => Sprite.FromPng("fuzz", input);

    /// <summary>A notice picture as it comes from any host: a PNG or a JPEG, within the size a notice may show.</summary>
    static void DownloadedPicture(byte[] input) => Sprite.Decode("fuzz", input, NoticePictures.MaxSide, out _);

    /// <summary>The input as each reply of the web service, and a comment list merged into an empty board.</summary>
    static void Replies(byte[] input)
    {
        var text = Text(input);
        OnlineJson.Parse<Barrage>(text, out _);
        OnlineJson.Parse<BarrageRespond>(text, out _);
        OnlineJson.Parse<AllNotice>(text, out _);
        new BarrageMgr().GetNewBarrageCallBack(text);
    }

    // One host for each thread that runs targets, so targets run side by side never share one.
    [ThreadStatic] static EngineHost? host;

    /// <summary>
    /// Runs a target on one input, in the engine host of the calling thread (made at its first input,
    /// with the game installed). Instrumented code may run only from here, under the fuzzer.
    /// </summary>
    public static void Run(Action<byte[]> target, byte[] input)
    {
        if (host == null)
        {
            host = new EngineHost(new HeadlessPlatform());
            FormicaryGame.Install();
            // Error lines are the expected answer to bad input: millions of them help nobody.
            Log.Enabled = false;
        }
        using var scope = host.Enter();
        target(input);
    }
}
