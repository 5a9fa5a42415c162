/*
 * Keeps a wait going while its condition returns false, calling it at every check.
 */
namespace Formicary.Engine.Core;

public sealed class WaitUntil : IWait
{
    readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition;

    public bool KeepWaiting => !condition();
}
