/*
 * Checks how HostSettings turns a JSON text into a host package and advertising placement ids.
 * Parse starts from the defaults and replaces a value only if the new one passes its checks; a bad
 * value is logged and the default stays, so a caller still gets usable settings. The last test
 * follows a settings file from the data folder to the calls the host receives, which needs Forget
 * so that the file is read afresh.
 */
using Formicary.Engine.Hosting.Bridge;
using Formicary.Game.Ads;
using Formicary.Game.Tests.Core;

namespace Formicary.Game.Tests.Ads;

public class HostSettingsTests : IDisposable
{
    readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void the_defaults_give_the_fifteen_placements_different_nine_digit_ids()
    {
        var ids = HostSettings.Defaults.PlacementIds;

        // Count and distinct count are both checked, since two placements sharing an id would
        // still leave 15 entries.
        Assert.Equal(15, ids.Count);
        Assert.All(ids.Values, id => Assert.Matches("^[0-9]{9}$", id));
        Assert.Equal(15, ids.Values.Distinct().Count());
        // These two members exist in the enum but have no id, and the lookup answers null instead
        // of throwing.
        Assert.Null(HostSettings.Defaults.PlacementId(VIDEOTYPE.NONE));
        Assert.Null(HostSettings.Defaults.PlacementId(VIDEOTYPE.OPENTHESCREEN));
    }

    // Each row: the settings text, the package and BARRAGE's id it gives, and whether it logs an error.
    [Theory]
    [InlineData("{}", "com.formicary.host", "945712315", false)]
    [InlineData("""{"placements": {"BARRAGE": "123456789"}}""", "com.formicary.host", "123456789", false)]
    [InlineData("""{"hostPackage": "org.example.ads_2", "placements": {}}""", "org.example.ads_2", "945712315", false)]
    [InlineData("""{"placements": {"BARRAGE": "12345678"}}""", "com.formicary.host", "945712315", true)]
    [InlineData("""{"placements": {"BARRAGE": "123456789\n"}}""", "com.formicary.host", "945712315", true)]
    [InlineData("""{"placements": {"BARRAGE": 123456789}}""", "com.formicary.host", "945712315", true)]
    [InlineData("""{"placements": {"BARRAGE": "１２３４５６７８９"}}""", "com.formicary.host", "945712315", true)]
    [InlineData("""{"placements": {"barrage": "123456789"}}""", "com.formicary.host", "945712315", true)]
    [InlineData("""{"placements": {"114": "123456789"}}""", "com.formicary.host", "945712315", true)]
    [InlineData("""{"placements": {"NONE": "123456789"}}""", "com.formicary.host", "945712315", true)]
    [InlineData("""{"placements": {"BARRAGE": "123456789", "OFFLINE": "123456789"}}""", "com.formicary.host", "945712315", true)]
    [InlineData("""{"placements": {"BARRAGE": "945712301"}}""", "com.formicary.host", "945712315", true)]
    [InlineData("""{"hostPackage": "../../etc"}""", "com.formicary.host", "945712315", true)]
    [InlineData("""{"hostPackage": "com.x\n"}""", "com.formicary.host", "945712315", true)]
    [InlineData("not json", "com.formicary.host", "945712315", true)]
    [InlineData("[1, 2]", "com.formicary.host", "945712315", true)]
    public void a_setting_overrides_a_default_only_with_a_sound_value(string json, string package, string barrageId, bool logsError)
    {
        // The error is announced before Parse, which logs while it runs. The failing rows cover
        // ids of the wrong length, type or digits, names in the wrong case or given as a number,
        // and ids used twice. In the raw strings \n is a JSON escape, so the parser sees nine
        // digits followed by a real line break.
        if (logsError) game.ExpectError("HostSettings: ");
        var settings = HostSettings.Parse(json);

        Assert.Equal(package, settings.HostPackage);
        Assert.Equal(barrageId, settings.PlacementId(VIDEOTYPE.BARRAGE));
        // Guards against clashes: accepting 123456789 for both BARRAGE and OFFLINE would leave 14
        // distinct ids, so BARRAGE keeps its default there.
        Assert.Equal(15, settings.PlacementIds.Values.Distinct().Count());
        // Checked both ways, so a sound setting must also stay silent.
        Assert.Equal(logsError, game.Errors.Any());
    }

    [Fact]
    public void any_number_of_bad_placements_is_told_in_one_line_for_each_kind_of_fault()
    {
        // Joined by hand because the JSON repeats the OFFLINE key, which a dictionary could not
        // hold; each repeat is counted as a fault of its own.
        var entries = Enumerable.Range(0, 200000).Select(i => $"\"X{i}\": \"123456789\"")
            .Concat(Enumerable.Repeat("\"OFFLINE\": \"12\"", 3))
            .Append("\"BARRAGE\": \"123456789\"");
        game.ExpectError("HostSettings: ");
        var settings = HostSettings.Parse("{\"placements\": {" + string.Join(", ", entries) + "}}");

        Assert.Equal("123456789", settings.PlacementId(VIDEOTYPE.BARRAGE));
        // A line names at most five offenders and counts the rest, 200000 - 5 = 199995, so a
        // broken file cannot flood the log. The valid BARRAGE after them is still applied.
        Assert.Equal(new[]
        {
            "HostSettings: 200000 names are not placements with an id, skipped: X0, X1, X2, X3, X4 and 199995 more",
            "HostSettings: 3 ids are not nine digits, skipped: OFFLINE \"12\", OFFLINE \"12\", OFFLINE \"12\"",
        }, game.Errors);
    }

    [Fact]
    public void the_settings_file_in_the_data_folder_reaches_the_host_calls()
    {
        File.WriteAllText(Path.Combine(game.DataDir, "host-settings.json"),
            """{"hostPackage": "org.example.ants", "placements": {"Mechanicsant": "700000103"}}""");
        var host = new RecordingHost();
        HostBridge.Host = host;
        // Drops settings that may already be loaded, so the next use reads the file just written.
        HostSettings.Forget();

        HostCalls.PointEvent("EnterScene", "Is1");
        SDKInsert.GetInstance();
        // Preloading sends one placement per frame after a short wait and is done in about 4.25
        // seconds, so 5 cover it.
        game.Host.RunSeconds(5f);

        Assert.Equal("org.example.ants.DataPlayer", host.CallsOf("pointEvt4").Single().ClassName);
        // The second argument is the placement's number; 103 is the one the file calls
        // Mechanicsant.
        var preload = host.CallsOf("LoadRewardAD").Single(c => c.Arguments[1].AsInt() == 103);
        Assert.Equal("700000103", preload.Arguments[0].AsText());
        Assert.Empty(game.Errors);
    }
}
