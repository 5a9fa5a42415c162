using System.Numerics;
using Formicary.Engine.Core;

namespace Formicary.Content.Stages;

/// <summary>
/// Where things stand on every stage, in world units: a floor larger than any view of it, the nest near
/// the camera's side and the food beyond it. The nest is a low cone of earth, a few ant lengths across.
/// </summary>
public static class StageLayout
{
    public static readonly Vector3 FloorSize = new(26f, 0.4f, 34f);
    public static readonly Vector3 NestCentre = new(0f, 0f, -3f);
    public static readonly Vector3 FoodCentre = new(0f, 0f, 1.2f);

    // The mound: its foot, the top round the hole, the hole and the top's height.
    public const float MoundRadius = 0.8f;
    public const float MoundTopRadius = 0.26f;
    public const float HoleRadius = 0.15f;
    public const float MoundHeight = 0.3f;

    // The nest's anchors, relative to its centre: down in the hole, on the rim, on the floor past the
    // mound's foot. The walk from rim to foot runs just over the cone's slope.
    public static readonly Vector3 StartPoint = new(0f, 0.12f, 0f);
    public static readonly Vector3 InnerEdge = new(0f, MoundHeight, 0.22f);
    public static readonly Vector3 OuterEdge = new(0f, 0f, 0.92f);

    /// <summary>Where ants that join during play appear: on the floor beside the nest.</summary>
    public static readonly Vector3 CreatePoint = new(1.05f, 0f, -2.55f);

    /// <summary>The coin effect starts over the nest.</summary>
    public static readonly Vector3 MoneyPoint = new(0f, 0.5f, -3f);

    /// <summary>The ring of the double-reward studs round the nest.</summary>
    public const float HintRadius = 0.98f;

    public static readonly Color FloorColor = Color.FromBytes(200, 158, 106);
    public static readonly Color SoilColor = Color.FromBytes(128, 86, 54);
    public static readonly Color HoleColor = Color.FromBytes(30, 19, 12);
    public static readonly Color PebbleColor = Color.FromBytes(176, 162, 146);
    public static readonly Color GrassColor = Color.FromBytes(108, 164, 70);
    public static readonly Color LeafColor = Color.FromBytes(126, 170, 66);
    public static readonly Color AutumnLeafColor = Color.FromBytes(222, 128, 52);
    public static readonly Color GoldColor = Color.FromBytes(255, 200, 60);
}
