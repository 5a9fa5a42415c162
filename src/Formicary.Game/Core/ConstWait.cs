using Formicary.Engine.Core;

namespace Formicary.Game.Core;

/// <summary>Shared waits, so that routines do not make a new wait object each time they yield.</summary>
public static class ConstWait
{
    public static readonly WaitForSeconds WaitPointOne = new(0.1f);
    public static readonly WaitForSeconds WaitPointTwoFive = new(0.25f);
    public static readonly WaitForSeconds WaitPointFive = new(0.5f);
}
