using Formicary.Engine.Scenes;
using Formicary.Engine.Services;

namespace Formicary.Engine.Hosting.Bridge;

/// <summary>
/// The game's way to the host application: calls with plain values, and callbacks from the host to a
/// named scene object's method, delivered on the main thread.
/// </summary>
public static class HostBridge
{
    /// <summary>The host application of the current engine host; calls made while there is none are logged and dropped.</summary>
    public static IHostApplication? Host
    {
        get => EngineContext.Current.HostApplication;
        set => EngineContext.Current.HostApplication = value;
    }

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
            Log.Exception($"Host bridge: {call} failed", e);
        }
    }

    /// <summary>
    /// A callback from the host: at the start of the next frame the main thread calls
    /// <paramref name="method"/> on the shown object named <paramref name="objectName"/> with
    /// <paramref name="text"/>.
    /// </summary>
    public static void Send(string objectName, string method, string text) => Send(MainThread.Queue, objectName, method, text);

    /// <summary>The same from any thread, through the queue of the host it answers, captured on its main thread.</summary>
    public static void Send(MainThreadQueue queue, string objectName, string method, string text) =>
        queue.Post(() => SceneManager.SendMessage(objectName, method, text));
}
