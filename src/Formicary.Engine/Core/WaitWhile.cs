/*
 * Keeps a wait going while its condition returns true, calling it at every check.
 */
namespace Formicary.Engine.Core;

public sealed class WaitWhile : IWait
{
    readonly Func<bool> condition;

    public WaitWhile(Func<bool> condition) => this.condition = condition;

    public bool KeepWaiting => condition();
}
