/*
 * Drives the desktop host through HostBridge as the game does and checks its answers, its log
 * lines and its analytics file. Each test makes a HostFixture, which puts a fresh host on the
 * bridge, and then steps the engine by quarter-second frames. Callbacks are caught by Receiver
 * components on scene objects, which note the frame number along with the message. HostBridge.Host
 * and HostSettings.Current are shared static state, so a test that replaces the settings has to
 * put them back.
 */
using Formicary.Desktop;
using Formicary.Desktop.Host;
using Formicary.Engine.Hosting.Bridge;
using Formicary.Engine.Scenes;
using Formicary.Game.Ads;
using Formicary.Game.UI;

namespace Formicary.Desktop.Tests.Host;

public class DesktopHostTests
{
    /// <summary>
    /// Has to be the package the fixture's host answers to. The fixture passes no package of its
    /// own, and a call under another one ends as a "no such method" error.
    /// </summary>
    const string Package = "com.formicary.host";

    [Theory]
    [InlineData("init")]
    [InlineData("Startup")]
    public void consent_is_answered_with_StartHotUP_on_the_set_object_in_the_next_frame(string receiverName)
    {
        using var f = new HostFixture(consentReceiver: receiverName);
        // The object must bear the name given to the fixture as consentReceiver, since the host
        // finds its receiver by that name.
        var receiver = Receiver.On(receiverName);
        f.Frames(2);

        HostBridge.CallOnNewObject(Package + ".channelSdk", "userAgree", true);
        Assert.Empty(receiver.Got);
        f.Frames(2);

        Assert.Equal(new[] { "StartHotUP @3" }, receiver.Got);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void refused_consent_gets_no_answer()
    {
        using var f = new HostFixture();
        var receiver = Receiver.On("init");

        HostBridge.CallOnNewObject(Package + ".channelSdk", "userAgree", false);
        // Runs past the single frame in which an agreement would have been answered.
        f.Frames(3);

        Assert.Empty(receiver.Got);
    }

    [Fact]
    public void note_shows_a_short_message_that_goes_by_itself()
    {
        using var f = new HostFixture();

        HostBridge.CallOnNewObject(Package + ".channelSdk", "note");
        var toast = SceneManager.FindObjectOfType<NoteToast>();

        Assert.NotNull(toast);
        Assert.Contains("勾选", toast!.Label.Text);
        Assert.Contains(f.Lines, l => l.Line.Contains("勾选"));
        // Nine quarter-second frames make 2.25 s, with the toast still up; two more make 2.75 s,
        // by when it must be gone.
        f.Frames(9);
        Assert.True(toast);
        f.Frames(2);
        // The variable still refers to the same object; its conversion to bool tells whether the
        // scene object is alive.
        Assert.False(toast);
    }

    [Fact]
    public void preloads_are_recorded_in_order()
    {
        using var f = new HostFixture();

        HostBridge.CallOnActivity("LoadRewardAD", "945712301", 2);
        HostBridge.CallOnActivity("LoadRewardAD", "945712304", 103);

        Assert.Equal(new[] { ("945712301", 2), ("945712304", 103) }, f.Host.Preloads);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Near misses that must not be matched loosely: a foreign package, one that only begins like
    /// the right one, a wrong argument type or count, a static method called on a new object, an
    /// unknown name, and swapped arguments.
    /// </summary>
    public static TheoryData<HostCall> CallsWithoutMethod => new()
    {
        new HostCall(HostCallKind.Static, "org.other.DataPlayer", "pointEvt4", ["a", "b"]),
        new HostCall(HostCallKind.Static, "com.formicary.hostX.DataPlayer", "pointEvt4", ["a", "b"]),
        new HostCall(HostCallKind.Static, Package + ".DataPlayer", "pointEvt4", ["a", 1]),
        new HostCall(HostCallKind.Static, Package + ".DataPlayer", "pointEvt4", ["a"]),
        new HostCall(HostCallKind.NewObject, Package + ".DataPlayer", "pointEvt4", ["a", "b"]),
        new HostCall(HostCallKind.Static, Package + ".channelAD", "showAD", ["DOUBLEREWARD"]),
        new HostCall(HostCallKind.NewObject, Package + ".channelSdk", "userAgree", ["true"]),
        new HostCall(HostCallKind.NewObject, Package + ".channelSdk", "agree", [true]),
        new HostCall(HostCallKind.Activity, "", "LoadRewardAD", [103, "945712304"]),
    };

    [Theory]
    [MemberData(nameof(CallsWithoutMethod))]
    public void a_call_the_host_has_no_method_for_is_an_error_and_does_nothing(HostCall call)
    {
        using var f = new HostFixture(AdsMode.Instant);
        f.ExpectError("Desktop host: no such method: ");
        var receiver = Receiver.On("SDKInsert");
        Receiver.On("init");

        // Hands the prepared call straight to the host, so that its kind, class and arguments
        // arrive exactly as listed.
        HostBridge.Host!.Call(call);
        f.Frames(2);
        // Disposed before the checks, so that an event still held back would be in the file by
        // then. The fixture disposes the host again afterwards, so Dispose must bear a second
        // call.
        f.Host.Dispose();

        Assert.Single(f.Errors);
        Assert.Contains("no such method", f.Errors[0]);
        Assert.Empty(receiver.Got);
        Assert.Empty(f.Host.Preloads);
        Assert.False(File.Exists(f.AnalyticsPath));
    }

    [Fact]
    public void analytics_events_reach_the_file_in_the_data_folder()
    {
        using var f = new HostFixture();

        HostBridge.CallStatic(Package + ".DataPlayer", "pointEvt4", "Hotupdate-begin", "热更新开始");
        HostBridge.CallStatic(Package + ".DataPlayer", "pointEvt4", "EnterScene", "Is1");
        f.Host.Dispose();

        var lines = File.ReadAllLines(f.AnalyticsPath);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"event\":\"Hotupdate-begin\",\"label\":\"热更新开始\"", lines[0]);
        Assert.Contains("\"event\":\"EnterScene\",\"label\":\"Is1\"", lines[1]);
    }

    [Fact]
    public void the_installed_host_follows_the_command_line_and_the_game_s_package_setting()
    {
        using var f = new HostFixture();
        var sdk = Receiver.On("SDKInsert");
        // Static and shared with other tests, hence the finally. The host is declared inside the
        // try and is therefore disposed while this package is still set.
        HostSettings.Current = HostSettings.Parse("""{"hostPackage": "org.example.ants"}""");
        var (line, _) = CommandLine.Parse(["--ads", "instant"]);
        try
        {
            using var host = DesktopHost.Install(line!);
            Assert.Same(host, HostBridge.Host);

            HostCalls.ShowAD(VIDEOTYPE.Mechanicsant);
            f.Frames();

            // Instant ads open no video to click through: the close arrives in the first frame
            // after the call.
            Assert.Equal(new[] { "OnVideoClose Mechanicsant @1" }, sdk.Got);
            Assert.Empty(f.Errors);
        }
        finally
        {
            HostSettings.Current = HostSettings.Defaults;
        }
    }
}
