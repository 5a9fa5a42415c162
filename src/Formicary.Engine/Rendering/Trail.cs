using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Timing;

namespace Formicary.Engine.Rendering;

/// <summary>
/// A ribbon left behind a moving object: points are dropped as it moves and fade out after
/// <see cref="Lifetime"/> seconds. Showing the object starts a fresh trail from where it stands at
/// the end of that frame. A host without a renderer keeps no points.
/// </summary>
public sealed class Trail : Behaviour, IListed
{
    public float Lifetime = 0.5f;
    public float StartWidth = 0.1f;
    public float EndWidth = 0f;
    public Color StartColor = new(1f, 1f, 1f, 0.6f);
    public Color EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>Distance the object moves before a new point is dropped.</summary>
    public float MinDistance = 0.1f;

    public int MaxPoints = 24;

    public int SortingOrder;

    Vector3[] points = Array.Empty<Vector3>();
    double[] times = Array.Empty<double>();
    int start;
    int count;
    int listIndex = -1;

    int IListed.ListIndex { get => listIndex; set => listIndex = value; }

    public static IReadOnlyList<Trail> Visible => EngineContext.Current.Draw.Trails.Items;

    /// <summary>Points from the oldest to the newest; the newest follows the object.</summary>
    public int PointCount => count;

    public Vector3 GetPoint(int index) => points[(start + index) % points.Length];

    /// <summary>0 for a point just dropped, 1 for one about to vanish.</summary>
    public float AgeOf(int index)
    {
        if (Lifetime <= 0f) return 1f;
        var age = (float)(Time.ScaledTimeAsDouble - times[(start + index) % times.Length]) / Lifetime;
        return age < 0f ? 0f : age > 1f ? 1f : age;
    }

    public void Clear()
    {
        if (points.Length != Math.Max(2, MaxPoints))
        {
            points = new Vector3[Math.Max(2, MaxPoints)];
            times = new double[points.Length];
        }
        start = 0;
        count = 0;
    }

    protected override void OnEnable()
    {
        context!.Draw.Trails.Add(this);
        // The first point drops at the end of the frame, after whatever placed the object has run.
        Clear();
    }

    protected override void OnDisable() => context!.Draw.Trails.Remove(this);

    /// <summary>
    /// Drops or moves the newest point to where the object stands now. The host does it for every shown
    /// trail after the late updates, on frames something draws; a headless frame walks no trail.
    /// </summary>
    internal void Sample()
    {
        var now = Time.ScaledTimeAsDouble;
        while (count > 1 && now - times[start] > Lifetime)
        {
            start = (start + 1) % points.Length;
            count--;
        }
        var pos = Transform.Position;
        if (count == 0)
        {
            Add(pos);
            return;
        }
        var last = (start + count - 1) % points.Length;
        if (count < 2 || Vector3.Distance(points[(start + count - 2) % points.Length], pos) >= MinDistance)
        {
            Add(pos);
        }
        else
        {
            // The head point rides with the object until it has moved far enough for a new one.
            points[last] = pos;
            times[last] = now;
        }
    }

    /// <summary>Forgets the points: nothing draws them any more, and the trail starts afresh from where its object stands once something does.</summary>
    internal void Forget() => count = 0;

    void Add(Vector3 pos)
    {
        if (count == points.Length)
        {
            start = (start + 1) % points.Length;
            count--;
        }
        var i = (start + count) % points.Length;
        points[i] = pos;
        times[i] = Time.ScaledTimeAsDouble;
        count++;
    }
}
