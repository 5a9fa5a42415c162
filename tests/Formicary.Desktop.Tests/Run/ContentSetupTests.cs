using Formicary.Desktop;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;

namespace Formicary.Desktop.Tests.Run;

public sealed class ContentSetupTests : IDisposable
{
    readonly EngineHost host = new(new HeadlessPlatform());
    readonly DirectoryInfo scratch = Directory.CreateTempSubdirectory("formicary-content-setup-");
    readonly List<string> errors = new();

    public ContentSetupTests()
    {
        Application.PersistentDataPath = scratch.FullName;
        Log.Written += OnLine;
    }

    void OnLine(LogLevel level, string line)
    {
        if (level == LogLevel.Error) errors.Add(line);
    }

    public void Dispose()
    {
        Log.Written -= OnLine;
        host.Dispose();
        scratch.Delete(true);
    }

    [Fact]
    public void a_bundle_damaged_since_the_last_start_is_rebuilt_before_the_game_opens_it()
    {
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
