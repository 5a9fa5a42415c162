using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Timing;

namespace Formicary.Engine.Tests.Rendering;

/// <summary>
/// A stand-in for the game's ant: walks from the nest to the cake, bites the nearest piece (which
/// shrinks, and goes when eaten up), and carries a share home on its head.
/// </summary>
public sealed class DemoAnt : Behaviour
{
    public Transform? Model;
    public Transform? Carry;
    public List<MeshRenderer>? Pieces;
    public Animator? Animator;
    public float Angle;
    public float Phase;
    public float Speed = 1.6f;
    public Vector3 Nest = DemoStage.NestPoint;
    public Vector3 Food = DemoStage.CakeCentre;

    /// <summary>Distance from the food's centre where the ant stops to bite.</summary>
    public float FoodRadius = 2.55f;

    /// <summary>Edge of a whole piece; a piece shrunk below 40% of it is eaten up.</summary>
    public float PieceSize = DemoStage.PieceSize;

    enum Leg { Out, Eat, Home }

    Leg leg;
    float wait;
    Vector3 target;
    MeshRenderer? carried;

    protected override void Start()
    {
        Transform.Position = Vector3.Lerp(Nest, FoodPoint(), Phase);
        GoOut();
    }

    Vector3 FoodPoint() => Food + new Vector3(MathF.Cos(Angle), 0f, MathF.Sin(Angle)) * FoodRadius;

    void GoOut()
    {
        leg = Leg.Out;
        target = FoodPoint();
        Animator?.Play("Move");
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (leg == Leg.Eat)
        {
            wait -= dt;
            if (wait > 0f) return;
            Bite();
            leg = Leg.Home;
            target = Nest + new Vector3(MathF.Cos(Angle) * 0.4f, 0f, 0f);
            Animator?.Play("Move");
            return;
        }
        var pos = Transform.Position;
        var to = target - pos;
        to.Y = 0f;
        var dist = to.Length();
        var step = Speed * dt;
        if (dist > 1e-4f) Model!.LookAt(Model.Position + to);
        if (step < dist)
        {
            Transform.Position = pos + to / dist * step;
            return;
        }
        Transform.Position = new Vector3(target.X, pos.Y, target.Z);
        if (leg == Leg.Out)
        {
            leg = Leg.Eat;
            wait = 0.6f;
            Animator?.Play("Eat");
        }
        else
        {
            if (carried != null) SceneObject.Destroy(carried.SceneObject);
            carried = null;
            GoOut();
        }
    }

    /// <summary>Shrinks the nearest whole piece by a third and takes a share of it.</summary>
    void Bite()
    {
        if (Pieces == null) return;
        MeshRenderer? best = null;
        var bestD = float.MaxValue;
        var mouth = Transform.Position;
        foreach (var p in Pieces)
        {
            if (!p) continue;
            var d = Vector3.DistanceSquared(p.Transform.Position, mouth);
            if (d < bestD)
            {
                bestD = d;
                best = p;
            }
        }
        if (best == null) return;
        var s = best.Transform.LocalScale;
        if (s.X < PieceSize * 0.4f)
        {
            Pieces.Remove(best);
            SceneObject.Destroy(best.SceneObject);
        }
        else
        {
            best.Transform.LocalScale = s * (2f / 3f);
        }
        var share = DemoStage.Box(Carry!, "Share", Vector3.Zero, new Vector3(PieceSize * 0.6f), best.Color);
        carried = share;
    }
}
