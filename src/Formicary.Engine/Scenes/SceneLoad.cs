using Formicary.Engine.Core;

namespace Formicary.Engine.Scenes;

/// <summary>An asynchronous scene load: a routine can wait for it; it completes at a frame's end.</summary>
public sealed class SceneLoad : IWait
{
    internal SceneLoad(string name) => SceneName = name;

    public string SceneName { get; }

    /// <summary>0 when asked for, 0.9 while waiting to switch, 1 once the scene is loaded.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool KeepWaiting => !IsDone;

    /// <summary>Runs once the scene has been loaded.</summary>
    public event Action<SceneLoad>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
