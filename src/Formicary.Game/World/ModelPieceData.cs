using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;

namespace Formicary.Game.World;

/// <summary>One piece of the stage's food that still has shares to hand out.</summary>
public sealed class ModelPieceData
{
    public Transform Transform = null!;

    /// <summary>The piece's place in the stage template's order; its key in the saved progress.</summary>
    public int Index;

    public MeshRenderer? Renderer;

    /// <summary>Shares not yet handed out to ants.</summary>
    public int LeaveCount;

    /// <summary>The whole piece's local scale, as the template has it.</summary>
    public Vector3 BaseScale;

    /// <summary>The stage's divide count when the piece was made; a level start fixes it for the stage's life.</summary>
    internal int DivideCount = 1;

    /// <summary>The size of the shares not yet handed out.</summary>
    public Vector3 GetCurScale() => BaseScale * ((float)LeaveCount / DivideCount);
}
