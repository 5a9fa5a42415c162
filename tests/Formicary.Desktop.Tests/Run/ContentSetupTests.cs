using Formicary.Desktop;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;

namespace Formicary.Desktop.Tests.Run;

public sealed class ContentSetupTests : IDisposable
{
    readonly EngineFixture engine = new();
    readonly DirectoryInfo scratch = Directory.CreateTempSubdirectory("formicary-content-setup-");

    public ContentSetupTests()
    {
        Application.PersistentDataPath = scratch.FullName;
    }

    List<string> errors => engine.Errors;

    public void Dispose()
    {
        try { engine.Dispose(); }
        finally { scratch.Delete(true); }
    }

    [Fact]
    public void a_bundle_damaged_since_the_last_start_is_rebuilt_before_the_game_opens_it()
    {
        engine.ExpectError("does not match its stamp); rebuilding it.");
        ContentSetup.EnsureContent();
        var stage = Path.Combine(ContentSetup.ContentFolder, "stage");
        var good = File.ReadAllBytes(stage);
        var damaged = (byte[])good.Clone();
        damaged[damaged.Length / 2] ^= 0x01;
        File.WriteAllBytes(stage, damaged);
        Assert.Empty(errors);

        ContentSetup.EnsureContent();

        Assert.Equal(good, File.ReadAllBytes(stage));
        Assert.Equal(new[] { $"Content in {ContentSetup.ContentFolder} is damaged (stage does not match its stamp); rebuilding it." }, errors);
    }
}
