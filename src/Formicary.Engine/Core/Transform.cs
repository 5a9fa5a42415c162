using System.Numerics;
using Formicary.Engine.Scenes;

namespace Formicary.Engine.Core;

/// <summary>Position, rotation and scale of a scene object, and its place among its parent's children.</summary>
public class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    internal readonly List<Transform> children = new();

    // The world pose, worked out when first asked for after a change and kept until the next one.
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;
    Matrix4x4 worldToLocal = Matrix4x4.Identity;
    bool worldDirty = true;
    bool inverseDirty = true;

    // The children a mark must still visit (see MarkDirty): kept as they change, so that marking a
    // transform whose children are all marked already reads none of them. A crowd's transforms are
    // spread over memory; the walk would otherwise read a child or more per ant that moved, each a
    // miss of the cache once the crowd no longer fits in it.
    int childrenToMark;

    // In its parent's list of children: a destroyed transform leaves the list but keeps its parent.
    bool listed;

    // A mark visits a transform that has been worked out since it was last marked, or never marked.
    bool AwaitsMark => !worldDirty || Version == 0;

    /// <summary>Changes whenever this transform's world matrix may have changed.</summary>
    public long Version { get; private set; }

    /// <summary>The animator whose clip poses this transform: a pose it owes is applied before this one is read or written.</summary>
    internal Rendering.Animator? Poser;

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get
        {
            Poser?.Settle();
            return localPosition;
        }
        set
        {
            Poser?.Settle();
            localPosition = value;
            MarkDirty();
            OnLocalPositionSet();
        }
    }

    /// <summary>Sets the local position without notifying layout (used by rect layout itself).</summary>
    protected void SetLocalPositionRaw(Vector3 value)
    {
        Poser?.Settle();
        localPosition = value;
        MarkDirty();
    }

    protected virtual void OnLocalPositionSet() { }

    protected internal virtual void OnParentSet(bool worldPositionStays) { }

    public Quaternion LocalRotation
    {
        get
        {
            Poser?.Settle();
            return localRotation;
        }
        set
        {
            Poser?.Settle();
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get
        {
            Poser?.Settle();
            return localScale;
        }
        set
        {
            Poser?.Settle();
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(LocalRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty) RecomputeWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (worldDirty) RecomputeWorld();
            if (!inverseDirty) return worldToLocal;
            worldToLocal = Matrix4x4.Invert(localToWorld, out var inv) ? inv : Matrix4x4.Identity;
            inverseDirty = false;
            return worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (worldDirty) RecomputeWorld();
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (worldDirty) RecomputeWorld();
            return lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns the transform so that its +Z points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Moves this transform under <paramref name="newParent"/> (none: a scene root).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        Poser?.Settle();
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var owner = SceneObject;
        if (parent != null) parent.RemoveChild(this);
        else owner.Scene?.RemoveRoot(owner);

        parent = newParent;
        if (newParent != null)
        {
            newParent.AddChild(this);
            owner.SetSceneRecursive(newParent.SceneObject.Scene);
        }
        else
        {
            (owner.Scene ?? SceneManager.ActiveScene).AddRoot(owner);
        }

        if (worldPositionStays)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
            localRotation = newParent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
            MarkDirty();
            localPosition = newParent == null ? worldPos : newParent.InverseTransformPoint(worldPos);
        }
        MarkDirty();
        OnParentSet(worldPositionStays);
        owner.OnParentChanged();
    }

    // Searched from the end: a child that leaves is most often one just added (a share copied out of
    // a food model of thousands of pieces and carried off at once).
    internal void RemoveChild(Transform child)
    {
        var i = children.LastIndexOf(child);
        if (i < 0) return;
        children.RemoveAt(i);
        child.listed = false;
        if (child.AwaitsMark) childrenToMark--;
    }

    void AddChild(Transform child)
    {
        children.Add(child);
        child.listed = true;
        if (child.AwaitsMark) childrenToMark++;
    }

    public int GetSiblingIndex()
    {
        if (parent != null) return parent.children.IndexOf(this);
        return SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        OnSiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a name or a path of names separated by "/".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.SceneObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The path of names from <paramref name="ancestor"/> down to this transform.</summary>
    public string PathFrom(Transform ancestor)
    {
        var parts = new List<string>();
        for (var t = this; t != null && t != ancestor; t = t.parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    protected virtual void OnSiblingOrderChanged() { }

    /// <summary>
    /// Marks this transform's world pose, and those below it, as changed. A transform already marked
    /// stands for its whole subtree (a pose is worked out only after its parent's), so the walk stops
    /// there: an animation that writes a joint every frame touches the joint alone while nobody asks for
    /// the poses below it.
    /// </summary>
    protected void MarkDirty()
    {
        if (worldDirty && Version != 0) return;
        MarkDirtyRecursive();
    }

    void MarkDirtyRecursive()
    {
        if (listed && AwaitsMark) parent!.childrenToMark--;
        worldDirty = true;
        inverseDirty = true;
        Version++;
        if (childrenToMark == 0) return;
        var list = children;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.worldDirty || c.Version == 0) c.MarkDirtyRecursive();
        }
    }

    /// <summary>An animator owes this transform a pose: its world pose, and those below it, are worked out anew.</summary>
    internal void PoseOwed() => MarkDirty();

    void RecomputeWorld()
    {
        Poser?.Settle();
        var local = LocalMatrix(localPosition, localRotation, localScale);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            lossyScale = parent.lossyScale * localScale;
        }
        if (listed && !AwaitsMark) parent!.childrenToMark++;
        worldDirty = false;
    }

    /// <summary>
    /// Scale, then rotation, then translation, written out: the same numbers, bit for bit, as the product
    /// of the three matrices, whose other terms are products with zero. Adding zero turns a negative
    /// zero positive, as those terms do in the product.
    /// </summary>
    internal static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        return new Matrix4x4(
            r.M11 * scale.X + 0f, r.M12 * scale.X + 0f, r.M13 * scale.X + 0f, 0f,
            r.M21 * scale.Y + 0f, r.M22 * scale.Y + 0f, r.M23 * scale.Y + 0f, 0f,
            r.M31 * scale.Z + 0f, r.M32 * scale.Z + 0f, r.M33 * scale.Z + 0f, 0f,
            position.X + 0f, position.Y + 0f, position.Z + 0f, 1f);
    }

    /// <summary>Links a copied child under its copied parent without any scene or activation work.</summary>
    internal void SetParentForCopy(Transform newParent)
    {
        parent = newParent;
        newParent.AddChild(this);
        MarkDirty();
    }

    internal virtual void CopyPoseFrom(Transform source)
    {
        source.Poser?.Settle();
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkDirty();
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
