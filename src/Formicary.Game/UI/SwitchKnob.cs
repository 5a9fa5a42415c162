using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.UI;

namespace Formicary.Game.UI;

/// <summary>The knob of an on/off switch: at the right end of its track while on, at the left while off.</summary>
public sealed class SwitchKnob : Behaviour
{
    public Toggle? Toggle;
    public RectTransform? Knob;

    bool? shownOn;

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    void Follow()
    {
        if (Toggle == null || Knob == null || shownOn == Toggle.IsOn) return;
        shownOn = Toggle.IsOn;
        var x = Toggle.IsOn ? 1f : 0f;
        Knob.AnchorMin = Knob.AnchorMax = Knob.Pivot = new Vector2(x, 0.5f);
        Knob.AnchoredPosition = new Vector2(Toggle.IsOn ? -8f : 8f, 0f);
    }
}
