using System.Numerics;
using Formicary.Engine;

namespace Formicary.Content;

/// <summary>
/// Where things stand on every stage, in world units: a floor a portrait camera frames from the nest's
/// side, the nest near its bottom edge and the food in the middle.
/// </summary>
public static class StageLayout
{
    public static readonly Vector3 FloorSize = new(11f, 0.4f, 18f);
    public static readonly Vector3 NestCentre = new(0f, 0f, -4.2f);
    public static readonly Vector3 FoodCentre = new(0f, 0f, 1.2f);

    // The nest's anchors, relative to its centre: down in the hole, on the rim, at the mound's foot.
    public static readonly Vector3 StartPoint = new(0f, 0.12f, 0f);
    public static readonly Vector3 InnerEdge = new(0f, 0.27f, 0.45f);
    public static readonly Vector3 OuterEdge = new(0f, 0f, 1.5f);

    /// <summary>Where ants that join during play appear: on the floor beside the nest.</summary>
    public static readonly Vector3 CreatePoint = new(1.4f, 0f, -2.5f);

    /// <summary>The coin effect starts over the nest.</summary>
    public static readonly Vector3 MoneyPoint = new(0f, 0.6f, -4.2f);

    public static readonly Color FloorColor = Color.FromBytes(214, 170, 118);
    public static readonly Color GrainColor = Color.FromBytes(190, 148, 100);
    public static readonly Color NestColor = Color.FromBytes(112, 74, 46);
    public static readonly Color RimColor = Color.FromBytes(96, 63, 39);
    public static readonly Color HoleColor = Color.FromBytes(28, 18, 12);
    public static readonly Color GoldColor = Color.FromBytes(255, 200, 60);
}
