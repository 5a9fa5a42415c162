using Formicary.Engine.Resources;
using Formicary.Engine.Tests.Core;

namespace Formicary.Engine.Tests.Resources;

/// <summary>A fresh engine, a scratch folder for bundle files, and no bundle open.</summary>
public sealed class BundleFixture : IDisposable
{
    public const string RedGreenBluePng = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg==";

    public readonly EngineFixture Engine = new();
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "formicary-bundles-" + Guid.NewGuid().ToString("N"));

    public BundleFixture()
    {
        Directory.CreateDirectory(Folder);
    }

    public List<string> Errors => Engine.Errors;

    /// <summary>Error lines that contain <paramref name="fragment"/> are what the test provokes.</summary>
    public void ExpectError(string fragment) => Engine.ExpectError(fragment);

    public static byte[] Png => Convert.FromBase64String(RedGreenBluePng);

    public string Write(BundleWriter bundle)
    {
        var path = Path.Combine(Folder, bundle.Name);
        File.WriteAllBytes(path, bundle.ToBytes());
        return path;
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
