using System.Numerics;

namespace Formicary.Game.UI;

/// <summary>Where a HUD group goes on one screen shape: the point of the HUD it keeps to, its offset from there, how it lines up its widgets and its scale.</summary>
public readonly record struct HudPlacement(Vector2 Anchor, Vector2 Offset, HudStack Stack, float Spacing = 0f, float Scale = 1f);
