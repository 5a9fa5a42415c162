using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Game.Tests.Core;
using Formicary.Game.UI;

namespace Formicary.Game.Tests.UI;

/// <summary>Pointer clicks at the middle of a widget's rectangle, as a player makes them.</summary>
public sealed class HudClicks
{
    readonly GameFixture game;

    public HudClicks(GameFixture game) => this.game = game;

    /// <summary>
    /// Waits as a player does until a popup has opened (its buttons are wired on its first frame and
    /// its panel grows for 0.2 s), clicks, and runs the frame after it.
    /// </summary>
    public void Click(Component widget)
    {
        game.Host.RunSeconds(0.3f);
        var rect = widget.SceneObject.RectTransform!;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        var canvas = UIUtility.GetTargetFirstCanvas(rect)!;
        game.Platform.Click(canvas.WorldToScreen(centre));
        while (game.Platform.PendingInput > 0) game.Host.RunFrame();
        game.Host.RunFrame();
    }
}
