using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Rendering.Batching;

namespace Formicary.Engine.Rendering;

/// <summary>
/// Draws the renderers below its object, where together they make only a few pixels on screen, as one
/// picture: taken of those very renderers from the side the camera sees them, and kept for every other
/// copy of the same look in the same pose seen from about the same side. A crowd of small figures then
/// costs a quad each instead of all their parts. The pose is the state and time of the
/// <see cref="Animator"/> on the same object, so the parts should move only by it; what is put below
/// the object after it woke (a carried thing) is drawn as itself.
/// </summary>
public sealed class Impostor : Behaviour, IListed
{
    /// <summary>Drawn as a picture while its whole width on screen is at most this many pixels.</summary>
    public float MaxPixels = ImpostorCache.CellSize;

    int listIndex = -1;

    int IListed.ListIndex { get => listIndex; set => listIndex = value; }

    internal readonly List<MeshRenderer> Parts = new();
    internal Animator? Animator;

    /// <summary>The parts' bounding sphere in this object's space, with room for their swing.</summary>
    internal Vector3 LocalCentre;
    internal float Radius;

    /// <summary>What the parts look like at rest: shapes, meshes, colours and places.</summary>
    internal long Look;

    /// <summary>Set by the renderer each frame: the parts are drawn as the picture, or not at all.</summary>
    internal bool DrawnAsPicture;

    /// <summary>How much wider than their resting pose the parts may swing.</summary>
    const float SwingRoom = 1.1f;

    protected override void Awake()
    {
        Animator = SceneObject.GetComponent<Animator>();
        Parts.Clear();
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            Parts.Add(r);
            r.Impostor = this;
        }
        Measure();
    }

    protected override void OnEnable() => context!.Draw.Impostors.Add(this);

    protected override void OnDisable()
    {
        context!.Draw.Impostors.Remove(this);
        DrawnAsPicture = false;
    }

    protected override void OnDestroy()
    {
        foreach (var r in Parts)
            if (r.Impostor == this) r.Impostor = null;
    }

    void Measure()
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal)) toLocal = Matrix4x4.Identity;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var look = 17L;
        foreach (var r in Parts)
        {
            var local = r.Transform.LocalToWorldMatrix * toLocal;
            look = look * 31 + (int)r.Shape;
            look = look * 31 + (r.Mesh == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r.Mesh));
            look = look * 31 + Vertex.Pack(r.Color);
            for (var i = 0; i < 12; i++) look = look * 31 + (long)MathF.Round(Element(local, i) * 1000f);
            if (r.DrawnMesh is not { } mesh) continue;
            foreach (var v in mesh.Vertices)
            {
                var p = Vector3.Transform(v, local);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        Look = look;
        if (min.X > max.X)
        {
            LocalCentre = Vector3.Zero;
            Radius = 0f;
            return;
        }
        LocalCentre = (min + max) * 0.5f;
        var reach = 0f;
        foreach (var r in Parts)
        {
            if (r.DrawnMesh is not { } mesh) continue;
            var local = r.Transform.LocalToWorldMatrix * toLocal;
            foreach (var v in mesh.Vertices) reach = MathF.Max(reach, Vector3.Distance(Vector3.Transform(v, local), LocalCentre));
        }
        Radius = reach * SwingRoom;
    }

    /// <summary>The look as drawn now: the resting look with which parts show and in what colour; false when none shows.</summary>
    internal bool Signature(out long signature)
    {
        var s = Look;
        var shown = false;
        for (var i = 0; i < Parts.Count; i++)
        {
            var r = Parts[i];
            var on = r.IsActiveAndEnabled;
            shown |= on;
            s = s * 31 + (on ? 1 : 2);
            s = s * 31 + Vertex.Pack(r.Color);
        }
        signature = s;
        return shown;
    }

    static float Element(in Matrix4x4 m, int i) => i switch
    {
        0 => m.M11, 1 => m.M12, 2 => m.M13, 3 => m.M21, 4 => m.M22, 5 => m.M23,
        6 => m.M31, 7 => m.M32, 8 => m.M33, 9 => m.M41, 10 => m.M42, _ => m.M43,
    };
}
