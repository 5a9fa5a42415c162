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

    [Fact]
    public void a_data_folder_that_refuses_writes_keeps_the_values_in_memory_with_an_error_line()
    {
        // Not even root may make a file here, so the refusal is the same on any machine.
        const string refusing = "/sys/kernel";
        if (!Directory.Exists(refusing)) return;
        using var e = new EngineFixture();
        e.ExpectError("Preferences not saved");
        Application.PersistentDataPath = refusing;

        Preferences.SetString("agree", "1");

        Assert.Equal("1", Preferences.GetString("agree"));
        Assert.Contains(e.Errors, l => l.StartsWith("Preferences not saved: ", StringComparison.Ordinal));
    }
}
