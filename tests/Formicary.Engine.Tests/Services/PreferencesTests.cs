using Formicary.Engine.Hosting;
using Formicary.Engine.Services;

namespace Formicary.Engine.Tests.Services;

public class PreferencesTests
{
    [Fact]
    public void values_survive_a_reload_and_a_damaged_file_is_kept_aside()
    {
        using var e = new EngineFixture();
        e.ExpectError("Preferences unreadable, kept aside");
        var dir = Directory.CreateTempSubdirectory("formicary-prefs").FullName;
        Application.PersistentDataPath = dir;
        Preferences.Reload();
        Preferences.SetString("agree", "1");
        Preferences.SetInt("oldplayer", 3);
        Preferences.Reload();
        Assert.Equal("1", Preferences.GetString("agree"));
        Assert.Equal(3, Preferences.GetInt("oldplayer"));

        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ not json");
        Preferences.Reload();
        Assert.False(Preferences.HasKey("agree"));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.bad-*"));
    }
}
