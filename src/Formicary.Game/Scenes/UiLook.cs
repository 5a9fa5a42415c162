using System.Globalization;
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Resources;
using Formicary.Engine.UI;
using Formicary.Game.Core;
using Formicary.Game.UI;

namespace Formicary.Game.Scenes;

/// <summary>The interface's colours, shared sizes and pictures, in one place.</summary>
public static class UiLook
{
    public static readonly Color Bar = new(0.10f, 0.08f, 0.07f, 0.80f);
    public static readonly Color BarEdge = new(0f, 0f, 0f, 0.35f);
    public static readonly Color Cream = new(1f, 0.957f, 0.863f);
    public static readonly Color CreamDark = new(0.87f, 0.76f, 0.58f);
    public static readonly Color Brown = new(0.35f, 0.23f, 0.12f);
    public static readonly Color BrownSoft = new(0.55f, 0.40f, 0.25f);
    public static readonly Color Gold = new(1f, 0.80f, 0.24f);
    public static readonly Color Orange = new(0.96f, 0.55f, 0.16f);
    public static readonly Color OrangeDark = new(0.76f, 0.38f, 0.08f);
    public static readonly Color Green = new(0.36f, 0.76f, 0.21f);
    public static readonly Color GreenDark = new(0.22f, 0.53f, 0.12f);
    public static readonly Color Blue = new(0.25f, 0.64f, 0.96f);
    public static readonly Color BlueDark = new(0.13f, 0.42f, 0.74f);
    public static readonly Color Purple = new(0.62f, 0.38f, 0.92f);
    public static readonly Color PurpleDark = new(0.42f, 0.22f, 0.70f);
    public static readonly Color Teal = new(0.18f, 0.72f, 0.66f);
    public static readonly Color TealDark = new(0.09f, 0.50f, 0.46f);
    public static readonly Color Red = new(0.91f, 0.33f, 0.27f);
    public static readonly Color RedDark = new(0.68f, 0.18f, 0.15f);
    public static readonly Color Grey = new(0.62f, 0.60f, 0.58f);
    public static readonly Color GreyDark = new(0.42f, 0.40f, 0.38f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    public static readonly Color White = Color.White;
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.28f);
    public static readonly Color Glow = new(1f, 0.93f, 0.55f, 0.9f);
    public static readonly Color BadgeRed = new(0.92f, 0.20f, 0.18f);

    public static readonly Color SpeedCard = new(0.78f, 0.91f, 1f);
    public static readonly Color CountCard = new(1f, 0.88f, 0.70f);
    public static readonly Color PowerCard = new(1f, 0.80f, 0.80f);

    public const float Radius = 36f;
    public const float PillRadius = 50f;
    const float BadgeSize = 58f;
    const float DotSize = 40f;

    /// <summary>The portrait area every screen of the game is laid out on, fitted into the window.</summary>
    public static readonly Vector2 CanvasSize = new(1080f, 1920f);

    /// <summary>A root canvas on <paramref name="root"/> laid out on <see cref="CanvasSize"/>, drawn in <paramref name="sortOrder"/>.</summary>
    public static Canvas AddCanvas(SceneObject root, int sortOrder = 0)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceSize = CanvasSize;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>The grey look of images, registered as the built-in resource the helpers load.</summary>
    public static void RegisterMaterials()
    {
        if (BuiltinResources.Load<UiMaterial>(UIUtility.GreyMaterialPath) == null)
            BuiltinResources.Register(UIUtility.GreyMaterialPath, new UiMaterial("GreyImage", true));
    }

    /// <summary>A picture of the bundle "sprites", or none (with the loader's error line) when missing.</summary>
    public static Sprite? Sprite(string name) => ABManager.Instance.LoadBundleAssets<Sprite>(ConstPath.SpriteABPath, name);

    public static Sprite? Chapter(int chapter) => Sprite("Chapter" + chapter.ToString(CultureInfo.InvariantCulture));

    /// <summary>The round red close button of the full panels, 120 across, on <paramref name="node"/>.</summary>
    public static Button CloseButton(UiNode node)
    {
        // Centred, so its bounce stays in its corner.
        node.Size(120f, 120f).CentrePivot();
        Raised(node, Red, RedDark, 60f, out var face);
        node.Clickable(out var button);
        button.TargetGraphic = face;
        node.Child("Icon").Fill(26f).At(0f, 5f).Picture(Sprite("IconClose"));
        return button;
    }

    /// <summary>A raised button: a darker base under a lighter face, so it reads as pressable.</summary>
    public static UiNode Raised(UiNode node, Color face, Color edge, float radius, out Image faceImage)
    {
        node.Shape(edge, radius, catchesPointer: true);
        var faceNode = node.Child("Face").Fill().Shape(face, radius, out faceImage);
        faceNode.Rect.SizeDelta = new Vector2(0f, -10f);
        faceNode.Rect.AnchoredPosition = new Vector2(0f, 5f);
        return node;
    }

    /// <summary>
    /// A red badge on a widget's top-right corner, hidden until the badge registry shows it; with
    /// <paramref name="count"/> it is wider and carries the number.
    /// </summary>
    public static SceneObject Badge(UiNode node, bool withCount, out Label? count)
    {
        var size = withCount ? BadgeSize : DotSize;
        var badge = node.Child("RedPoint").Anchor(UiNode.TopRight).At(size * 0.3f, size * 0.3f).Size(size + 8f, size + 8f)
            .Shape(White, (size + 8f) / 2f);
        badge.Child("Dot").Fill(4f).Shape(BadgeRed, size / 2f);
        count = null;
        if (withCount) badge.Child("Num").Fill().At(0f, 1f).Text("0", 36f, White, TextAlign.MiddleCenter, out count);
        badge.Hidden();
        return badge.Object;
    }
}
