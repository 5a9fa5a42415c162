using System.Numerics;

namespace Formicary.Engine.Text;

/// <summary>
/// A rectangle of text on screen: its corners in pixels (top-left, bottom-left, bottom-right,
/// top-right as the glyph stands) and the part of an atlas page it shows; page -1 is plain colour.
/// </summary>
internal readonly record struct GlyphQuad(int Page, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Vector2 UvMin, Vector2 UvMax);
