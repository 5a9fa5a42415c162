using Formicary.Engine.Core;
using Formicary.Engine.Services;
using Formicary.Engine.UI;
using Formicary.Game.Scenes;

namespace Formicary.Game.UI;

/// <summary>
/// On its first frame, either scales a UI rectangle, keeping its shape, until it covers the whole
/// screen (overflowing on one axis), or, for an effect, shrinks it and everything below it on a screen
/// narrower than the 1080 x 1920 layout.
/// </summary>
public sealed class UniformScaleToFitScreen : Behaviour
{
    public bool IsParticleEffect;

    protected override void Start()
    {
        var screen = Screen.Size;
        if (screen.X <= 0f || screen.Y <= 0f) return;
        var a = screen.X / screen.Y;
        if (IsParticleEffect)
        {
            SetThisAddChildrenScale(Transform, EffectFactor(a));
            return;
        }
        if (SceneObject.RectTransform is { } rect)
        {
            var (_, size) = rect.LocalRect;
            Transform.LocalScale *= UiFactor(a, size.X, size.Y);
        }
    }

    /// <summary>The effect's factor on a screen of aspect <paramref name="a"/> (width / height).</summary>
    public static float EffectFactor(float a)
    {
        var layout = UiLook.CanvasSize.X / UiLook.CanvasSize.Y;
        return a < layout ? a / layout : 1f;
    }

    /// <summary>The factor that makes a rectangle of the given size cover a screen of aspect <paramref name="a"/>.</summary>
    public static float UiFactor(float a, float width, float height)
    {
        if (width <= 0f || height <= 0f) return 1f;
        var reference = UiLook.CanvasSize;
        var layout = reference.X / reference.Y;
        // The screen in canvas units: the layout's height on a wider screen, its width on a narrower one.
        var screenWidth = a > layout ? reference.Y * a : reference.X;
        var screenHeight = a > layout ? reference.Y : reference.X / a;
        return width / height < screenWidth / screenHeight ? screenWidth / width : screenHeight / height;
    }

    static void SetThisAddChildrenScale(Transform t, float factor)
    {
        t.LocalScale *= factor;
        foreach (var child in t.Children) SetThisAddChildrenScale(child, factor);
    }
}
