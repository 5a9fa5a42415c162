using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Tweening;
using Formicary.Engine.UI;

namespace Formicary.Game.UI;

/// <summary>
/// A short burst that plays each time its object is shown: it grows from <see cref="FromScale"/> to
/// <see cref="ToScale"/> while its picture fades out. Hiding and showing the object restarts it.
/// </summary>
public sealed class PopEffect : Behaviour
{
    public float FromScale = 0.8f;
    public float ToScale = 1.3f;
    public float Duration = 0.45f;
    public float StartAlpha = 0.9f;

    Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void OnEnable()
    {
        Tween.KillAll(Transform);
        Transform.LocalScale = new Vector3(FromScale);
        Transform.ScaleTo(ToScale, Duration);
        if (image == null) return;
        Tween.KillAll(image);
        image.Alpha = StartAlpha;
        image.FadeTo(0f, Duration);
    }
}
