/*
 * Tests that preferences last across reloads and that trouble with their file costs no more than
 * an error line. The first two tests go through the static Preferences, with PersistentDataPath
 * pointed at a folder of their choosing. The other two hold PreferenceStore's own Parse and Format
 * against JsonSerializer, which sets the expected result.
 */
using System.Text.Json;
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
        // No save is asked for in between, so the values must have reached the file by themselves
        // to be found again.
        Preferences.Reload();
        Assert.Equal("1", Preferences.GetString("agree"));
        Assert.Equal(3, Preferences.GetInt("oldplayer"));

        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ not json");
        Preferences.Reload();
        Assert.False(Preferences.HasKey("agree"));
        // The unreadable text is kept under a new name, while the store goes on empty.
        Assert.Single(Directory.GetFiles(dir, "prefs.json.bad-*"));
    }

    [Fact]
    public void a_data_folder_that_refuses_writes_keeps_the_values_in_memory_with_an_error_line()
    {
        // Not even root may make a file here, so the refusal is the same on any machine.
        const string refusing = "/sys/kernel";
        // On a system without this folder, such as Windows, the test ends here.
        if (!Directory.Exists(refusing)) return;
        using var e = new EngineFixture();
        e.ExpectError("Preferences not saved");
        Application.PersistentDataPath = refusing;

        Preferences.SetString("agree", "1");

        Assert.Equal("1", Preferences.GetString("agree"));
        Assert.Contains(e.Errors, l => l.StartsWith("Preferences not saved: ", StringComparison.Ordinal));
    }

    // Read without the serializer, the file must still be taken or refused as the serializer would.
    [Theory]
    [InlineData("{}")]
    [InlineData(" { \"agree\" : \"1\" , \"lang\":\"zh\" }\n")]
    [InlineData("null")]
    [InlineData("{\"a\":\"1\",\"a\":\"2\"}")]
    [InlineData("{\"a\":null}")]
    [InlineData("{\"name\":\"\\u8681 \\\"q\\\" \\\\ \\n\"}")]
    [InlineData("{\"a\":1}")]
    [InlineData("{\"a\":true}")]
    [InlineData("{\"a\":{\"b\":\"c\"}}")]
    [InlineData("{\"a\":[\"b\"]}")]
    [InlineData("[]")]
    [InlineData("\"text\"")]
    [InlineData("")]
    [InlineData("{\"a\":\"1\"} {}")]
    [InlineData("{\"a\":\"1\",}")]
    [InlineData("/* note */ {}")]
    [InlineData("{ not json")]
    [InlineData("{\"a\":\"1\"")]
    public void a_file_reads_as_the_serializer_read_it(string text)
    {
        // Null stands for a refused file. The text "null" is not refused: the serializer returns
        // null for it, which becomes an empty dictionary, while {"a":1} throws and leaves null
        // here.
        Dictionary<string, string>? expected = null;
        try { expected = JsonSerializer.Deserialize<Dictionary<string, string>>(text) ?? new(); }
        catch (JsonException) { }

        Dictionary<string, string>? read = null;
        // Only a JsonException counts as a refusal; another kind of exception fails the test.
        try { read = PreferenceStore.Parse(text); }
        catch (JsonException) { }

        if (expected == null) Assert.Null(read);
        else Assert.Equal(expected, read);
    }

    [Fact]
    public void the_file_is_written_as_the_serializer_wrote_it()
    {
        // The name holds characters the serializer escapes by default: non-ASCII letters, quotes,
        // angle brackets, ampersands and control characters.
        var values = new Dictionary<string, string>
        {
            ["agree"] = "1",
            ["name"] = "蚂蚁 \"Q\" \\ <b>&'\n\t\u0001",
            ["window.x"] = "-12",
            ["empty"] = "",
        };
        // Compared as text, so key order, spacing and the form of each escape must match, not just
        // the values.
        Assert.Equal(JsonSerializer.Serialize(values), PreferenceStore.Format(values));
        Assert.Equal(values, PreferenceStore.Parse(PreferenceStore.Format(values)));
    }
}
