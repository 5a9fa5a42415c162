using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.UI;

namespace Formicary.Game.UI;

/// <summary>
/// A group of HUD widgets that move together when the screen changes shape: its children, shown or
/// hidden, line up in their order from the group's anchor, so a widget added to a group finds its place
/// in every layout.
/// </summary>
public sealed class HudGroup : Behaviour
{
    public HudRegion Region;

    public void Arrange(HudPlacement place)
    {
        var rect = SceneObject.RectTransform!;
        rect.LocalScale = new Vector3(place.Scale);
        if (place.Stack == HudStack.Self)
        {
            // Placed by its edge at the anchor, about a centred pivot, as a widget in a stack is.
            rect.AnchorMin = rect.AnchorMax = place.Anchor;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = place.Offset + (new Vector2(0.5f) - place.Anchor) * rect.SizeDelta * place.Scale;
            return;
        }
        if (place.Stack == HudStack.None)
        {
            rect.Stretch();
            rect.SizeDelta = Vector2.Zero;
            rect.AnchoredPosition = place.Offset;
            return;
        }
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = place.Anchor;
        rect.AnchoredPosition = place.Offset;

        var along = 0f;
        var across = 0f;
        var count = 0;
        foreach (var child in rect.Children)
        {
            if (child is not RectTransform widget) continue;
            var size = widget.SizeDelta;
            // Each widget keeps a centred pivot, so a pressed button bounces about its middle.
            widget.Pivot = new Vector2(0.5f, 0.5f);
            switch (place.Stack)
            {
                case HudStack.Down:
                    widget.AnchorMin = widget.AnchorMax = new Vector2(place.Anchor.X, 1f);
                    widget.AnchoredPosition = new Vector2((0.5f - place.Anchor.X) * size.X, -along - size.Y / 2f);
                    break;
                case HudStack.Right:
                    widget.AnchorMin = widget.AnchorMax = new Vector2(0f, place.Anchor.Y);
                    widget.AnchoredPosition = new Vector2(along + size.X / 2f, (0.5f - place.Anchor.Y) * size.Y);
                    break;
                default:
                    widget.AnchorMin = widget.AnchorMax = new Vector2(1f, place.Anchor.Y);
                    widget.AnchoredPosition = new Vector2(-along - size.X / 2f, (0.5f - place.Anchor.Y) * size.Y);
                    break;
            }
            var length = place.Stack == HudStack.Down ? size.Y : size.X;
            across = MathF.Max(across, place.Stack == HudStack.Down ? size.X : size.Y);
            along += length + place.Spacing;
            count++;
        }
        var extent = count == 0 ? 0f : along - place.Spacing;
        rect.SizeDelta = place.Stack == HudStack.Down ? new Vector2(across, extent) : new Vector2(extent, across);
    }
}
