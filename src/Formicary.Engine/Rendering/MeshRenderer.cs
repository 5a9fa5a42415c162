using Formicary.Engine.Core;
using Formicary.Engine.Hosting;

namespace Formicary.Engine.Rendering;

/// <summary>
/// Draws a built-in shape or a content mesh in the world, lit by the scene's light. Vertex colours of
/// a mesh are multiplied by <see cref="Color"/>; an alpha below 1 draws it see-through after the solid
/// ones, in <see cref="SortingOrder"/>.
/// </summary>
public sealed class MeshRenderer : Behaviour, IListed
{
    public MeshShape Shape = MeshShape.Box;

    /// <summary>The mesh drawn when <see cref="Shape"/> is <see cref="MeshShape.Mesh"/>.</summary>
    public Mesh? Mesh;

    public Color Color = Color.White;

    /// <summary>See-through renderers draw in ascending order; equal orders draw far to near.</summary>
    public int SortingOrder;

    int listIndex = -1;

    /// <summary>Per-renderer state a drawing backend keeps (its batch, its last seen pose).</summary>
    internal object? BackendState;

    /// <summary>The picture this renderer is a part of, if any.</summary>
    internal Impostor? Impostor;

    int IListed.ListIndex { get => listIndex; set => listIndex = value; }

    /// <summary>Every renderer that is enabled on a shown object, in no particular order.</summary>
    public static IReadOnlyList<MeshRenderer> Visible => EngineContext.Current.Draw.MeshRenderers.Items;

    /// <summary>The mesh this renderer draws; none when a content mesh is missing.</summary>
    public Mesh? DrawnMesh => Shape == MeshShape.Mesh ? Mesh : Primitives.For(Shape);

    public bool IsTransparent => Color.A < 0.999f;

    protected override void OnEnable() => context!.Draw.MeshRenderers.Add(this);

    protected override void OnDisable() => context!.Draw.MeshRenderers.Remove(this);
}
