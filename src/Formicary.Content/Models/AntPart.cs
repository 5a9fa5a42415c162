using System.Numerics;
using Formicary.Engine.Core;

namespace Formicary.Content.Models;

/// <summary>
/// One part of an ant: a primitive under its parent (null for the top part), posed in its parent's space.
/// Rotations are Euler degrees in the engine's order. Pivots are <see cref="AntPrimitive.Empty"/> with unit
/// scale, so scaling a drawn part never stretches its children.
/// </summary>
public sealed record AntPart(string Name, AntPrimitive Primitive, string? Parent, Vector3 LocalPosition, Vector3 LocalEuler, Vector3 LocalScale, Color Color)
{
    public Quaternion LocalRotation => MathUtil.Euler(LocalEuler);

    /// <summary>Whether the part glows (eyes, sparks, lights): drawn unlit by renderers that can.</summary>
    public bool Glows { get; init; }
}
