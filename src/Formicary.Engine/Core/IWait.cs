namespace Formicary.Engine.Core;

/// <summary>Something a routine can wait for: it resumes once <see cref="KeepWaiting"/> is false.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}
