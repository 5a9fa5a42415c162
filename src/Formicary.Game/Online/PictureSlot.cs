using Formicary.Engine.Net;

namespace Formicary.Game.Online;

/// <summary>The picture download running for one image, so that a newer one can abort it.</summary>
public sealed class PictureSlot
{
    internal WebRequest? Current;

    public void Abort()
    {
        Current?.Dispose();
        Current = null;
    }
}
