/*
 * Checks both directions of the bridge between the game and the application that hosts it.
 * Outgoing calls go through HostBridge to the RecordingHost, which keeps them for inspection and
 * can answer through Respond. Incoming callbacks name an object and a method; they wait in the
 * main thread's queue until a frame runs, and then reach a public method of a behaviour on that
 * object. The Receiver notes the text, thread and frame of a callback, so the tests can tell where
 * and when it ran.
 */
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Hosting.Bridge;
using Formicary.Engine.Tests.Core;
using Formicary.Engine.Timing;

namespace Formicary.Engine.Tests.Bridge;

public class HostBridgeTests : IDisposable
{
    readonly EngineFixture engine = new();
    readonly RecordingHost host = new();

    /// <summary>
    /// Field initializers run before this body, so the engine already exists when the host is set.
    /// </summary>
    public HostBridgeTests() => HostBridge.Host = host;

    public void Dispose() => engine.Dispose();

    sealed class Receiver : Behaviour
    {
        public readonly List<(string Text, int Thread, int Frame)> Got = new();

        public void OnVideoClose(string text) => Got.Add((text, Environment.CurrentManagedThreadId, Time.FrameCount));
    }

    [Fact]
    public void each_kind_of_call_reaches_the_host_with_its_class_method_and_values_in_order()
    {
        HostBridge.CallStatic("pkg.DataPlayer", "pointEvt4", "EnterScene", "Is1");
        HostBridge.CallOnNewObject("pkg.channelSdk", "userAgree", true);
        HostBridge.CallOnNewObject("pkg.channelSdk", "note");
        HostBridge.CallOnActivity("LoadRewardAD", "100000001", 103);

        var calls = host.Calls;
        // The text form shows how a call was made, on a class, a new object or the activity, and
        // puts quotes round text but not round numbers or booleans.
        Assert.Equal(
            new[]
            {
                "pkg.DataPlayer.pointEvt4(\"EnterScene\", \"Is1\")",
                "new pkg.channelSdk().userAgree(true)",
                "new pkg.channelSdk().note()",
                "activity.LoadRewardAD(\"100000001\", 103)",
            },
            calls.Select(c => c.ToString()));
        Assert.Equal(new[] { HostCallKind.Static, HostCallKind.NewObject, HostCallKind.NewObject, HostCallKind.Activity }, calls.Select(c => c.Kind));
        // Takes compares the kinds by position, so the same two kinds in the other order do not
        // match, and a call without arguments does not match one kind.
        Assert.True(calls[3].Takes(HostValueKind.Text, HostValueKind.Int));
        Assert.False(calls[3].Takes(HostValueKind.Int, HostValueKind.Text));
        Assert.False(calls[2].Takes(HostValueKind.Bool));
        Assert.Equal(103, calls[3].Arguments[1].AsInt());
        Assert.True(calls[1].Arguments[0].AsBool());
        // A value is read as the kind it was sent as; reading text as a number throws instead of
        // converting it.
        Assert.Throws<InvalidOperationException>(() => calls[3].Arguments[0].AsInt());
    }

    [Fact]
    public void a_missing_or_failing_host_is_logged_and_the_game_goes_on()
    {
        engine.ExpectError("Host bridge: ");
        // The host's exception must not leave CallStatic, or the test would stop here; its message
        // has to turn up in the error line instead.
        host.Respond = _ => throw new InvalidOperationException("no such class");
        HostBridge.CallStatic("pkg.DataPlayer", "pointEvt4", "a", "b");
        // With no host at all the call becomes an error line too, and that line names the method
        // that was asked for.
        HostBridge.Host = null;
        HostBridge.CallOnNewObject("pkg.channelAD", "showAD", "DOUBLEREWARD");

        Assert.Equal(2, engine.Errors.Count);
        Assert.Contains("no such class", engine.Errors[0]);
        Assert.Contains("showAD", engine.Errors[1]);
    }

    [Fact]
    public void a_callback_from_another_thread_runs_on_the_main_thread_at_the_next_frame()
    {
        var receiver = new SceneObject("SDKInsert").AddComponent<Receiver>();
        // Brings the frame count to 2, so the callback is due in frame 3.
        engine.Host.RunFrames(2);
        var mainThread = Environment.CurrentManagedThreadId;

        // A host application answers from its own thread through the queue it captured on the main thread.
        var queue = MainThread.Queue;
        var sender = new Thread(() => HostBridge.Send(queue, "SDKInsert", "OnVideoClose", "DOUBLEREWARD"));
        sender.Start();
        // After Join the Send has surely returned, so an empty list shows that the callback is
        // waiting in the queue and not that the thread was slow.
        sender.Join();
        Assert.Empty(receiver.Got);

        engine.Host.RunFrame();

        var got = Assert.Single(receiver.Got);
        Assert.Equal("DOUBLEREWARD", got.Text);
        Assert.Equal(mainThread, got.Thread);
        Assert.Equal(3, got.Frame);
    }

    [Fact]
    public void a_callback_sent_during_a_frame_waits_for_the_next_one()
    {
        var receiver = new SceneObject("SDKInsert").AddComponent<Receiver>();
        // The host answers from inside the outgoing call, on the same thread.
        host.Respond = c => HostBridge.Send("SDKInsert", "OnVideoClose", c.Arguments[0].AsText());
        engine.Host.RunFrame();

        HostBridge.CallOnNewObject("pkg.channelAD", "showAD", "BARRAGE");
        // The call was made after frame 1, and even though the answer came on the main thread it
        // is not run on the spot but in frame 2.
        Assert.Empty(receiver.Got);
        engine.Host.RunFrame();

        Assert.Equal(("BARRAGE", 2), (receiver.Got.Single().Text, receiver.Got.Single().Frame));
    }

    [Fact]
    public void a_callback_to_an_object_that_is_not_shown_is_dropped_with_an_error()
    {
        engine.ExpectError("no object named SDKInsert");
        var holder = new SceneObject("SDKInsert");
        var receiver = holder.AddComponent<Receiver>();
        // Hiding the object takes it out of the lookup by name, so the callback finds nobody
        // although the receiver still exists.
        holder.SetActive(false);

        HostBridge.Send("SDKInsert", "OnVideoClose", "x");
        engine.Host.RunFrame();

        Assert.Empty(receiver.Got);
        Assert.Single(engine.Errors);
    }
}
