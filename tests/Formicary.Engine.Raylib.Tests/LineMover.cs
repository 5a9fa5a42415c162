using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Timing;

namespace Formicary.Engine.Raylib.Tests;

/// <summary>Moves its object in a straight line at a steady speed, for trails to follow.</summary>
public sealed class LineMover : Behaviour
{
    public Vector3 From;
    public Vector3 Velocity;
    float elapsed;

    protected override void Start() => Transform.Position = From;

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        Transform.Position = From + Velocity * elapsed;
    }
}
