using Formicary.Engine.Core;
using Formicary.Engine.Tweening;
using Formicary.Engine.UI;

namespace Formicary.Game.UI;

/// <summary>Makes a label's alpha pulse down to <see cref="EndAlpha"/> and back for as long as it is shown.</summary>
public sealed class ClickCloseTextAnim : Behaviour
{
    public float HalfAnimTime = 1f;
    public float EndAlpha = 0.1f;

    Label? text;
    Color color;
    Tween? tween;

    protected override void Awake()
    {
        text = GetComponent<Label>();
        if (text == null)
        {
            SceneObject.Destroy(this);
            return;
        }
        color = text.Color;
    }

    protected override void OnEnable()
    {
        if (text == null) return;
        text.Color = color;
        tween = text.FadeTo(EndAlpha, HalfAnimTime).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        tween?.Kill();
        tween = null;
    }
}
