
using Formicary.Engine.Core;
using Formicary.Engine.Timing;

namespace Formicary.Desktop.Tests.Host;

/// <summary>A scene object's component that notes the host's callbacks and the frame they came in.</summary>
public sealed class Receiver : Behaviour
{
    public readonly List<string> Got = new();

    public void OnVideoClose(string text) => Got.Add($"OnVideoClose {text} @{Time.FrameCount}");

    public void OnVideoSkip(string text) => Got.Add($"OnVideoSkip {text} @{Time.FrameCount}");

    public void StartHotUP(string text) => Got.Add($"StartHotUP @{Time.FrameCount}");

    public static Receiver On(string objectName) => new SceneObject(objectName).AddComponent<Receiver>();
}
