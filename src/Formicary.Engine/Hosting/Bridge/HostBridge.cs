using Formicary.Engine.Scenes;
using Formicary.Engine.Services;

namespace Formicary.Engine.Hosting.Bridge;

/// <summary>
/// The game's way to the host application: calls with plain values, and callbacks from the host to a
/// named scene object's method, delivered on the main thread.
/// </summary>
public static class HostBridge
{
    /// <summary>The host of this run; calls made while there is none are logged and dropped.</summary>
    public static IHostApplication? Host { get; set; }

    public static void CallStatic(string className, string method, params HostValue[] arguments) =>
        Call(new HostCall(HostCallKind.Static, className, method, arguments));

    public static void CallOnNewObject(string className, string method, params HostValue[] arguments) =>
        Call(new HostCall(HostCallKind.NewObject, className, method, arguments));

    public static void CallOnActivity(string method, params HostValue[] arguments) =>
        Call(new HostCall(HostCallKind.Activity, "", method, arguments));

    // A host failure must not reach the game: no call's result is used and nothing is retried.
    static void Call(HostCall call)
    {
        var host = Host;
        if (host == null)
        {
            Log.Error("Host bridge: no host for " + call);
            return;
        }
        try
        {
            host.Call(call);
        }
        catch (Exception e)
        {
            Log.Error($"Host bridge: {call} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// A callback from the host, from any thread: at the start of the next frame the main thread calls
    /// <paramref name="method"/> on the shown object named <paramref name="objectName"/> with
    /// <paramref name="text"/>.
    /// </summary>
    public static void Send(string objectName, string method, string text) =>
        MainThread.Post(() => SceneManager.SendMessage(objectName, method, text));
}
