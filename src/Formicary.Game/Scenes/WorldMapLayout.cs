/*
 * Builds the world map panel once and places its parts for either screen shape. Build creates the
 * board, the dots and one node per chapter, stores the nodes in the panel's mapNodeViews, then
 * calls Arrange and hides the root. Arrange creates nothing: it finds the board, path and patches
 * by name and only sets positions and scales, so it can run again on a finished panel. Its points
 * come from NodePoint in portrait and LandscapePoint in landscape. The two halves agree through
 * child names, the order in which the dots are created and the shared size constants.
 */
using System.Globalization;
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.Config;
using Formicary.Game.UI;
using static Formicary.Game.Scenes.UiNode;

namespace Formicary.Game.Scenes;

/// <summary>
/// The world map: a full-screen board with one node per chapter of the chapter table, climbing from
/// the first chapter at the bottom to the last at the top along a dotted path.
/// </summary>
public static class WorldMapLayout
{
    const float NodeSize = 270f;
    const float PathTop = 500f;
    const float PathBottom = -640f;
    const float PathSwing = 210f;
    /// <summary>
    /// The extra 130 is the strip below the picture: the bonus pill takes the lowest 58 units and
    /// the name runs from 60 to 116.
    /// </summary>
    const float NodeHeight = NodeSize + 130f;
    const int DotsBetween = 3;
    /// <summary>
    /// Shares of the way between two picture centres. In portrait neighbours stand 420 apart
    /// sideways, so the first dot's centre is 0.36 * 420 = 151 out; less its radius of 13 it still
    /// clears the picture's half width of 135.
    /// </summary>
    const float DotsFrom = 0.36f;
    const float DotsTo = 0.64f;
    /// <summary>
    /// Used for the board's inset in Build and for its width in Arrange, so both stay in step.
    /// </summary>
    const float BoardInset = 28f;

    // Landscape: the two rows under the ribbon and the spread between the board's ends.
    const float LandscapeNodeScale = 0.85f;
    const float LowRow = -220f;
    const float HighRow = 140f;
    const float RowMargin = 40f;
    const float MaxRowStep = 420f;

    static readonly Color Land = new(0.30f, 0.55f, 0.33f);
    static readonly Color LandEdge = new(0.20f, 0.40f, 0.24f);
    static readonly Color Dot = new(1f, 0.95f, 0.80f, 0.85f);

    /// <summary>
    /// Each name must match a child of the board made in Build; Arrange skips a name it cannot
    /// find.
    /// </summary>
    static readonly (string Name, Vector2 Portrait, Vector2 Landscape)[] decor =
    {
        ("Lake", new(-260f, 120f), new(-320f, 160f)),
        ("Hill", new(280f, -160f), new(380f, -120f)),
        ("Meadow", new(-200f, -480f), new(60f, -340f)),
    };

    public static WorldMapPanel Build(Transform canvas)
    {
        var root = Under(canvas, "WorldMapPanel").Fill();
        var panel = root.Add<WorldMapPanel>();
        root.Child("Dim").CoverScreen().Shape(UiLook.Dim, 0f, catchesPointer: true);
        var board = root.Child("Board").Fill(BoardInset);
        board.Child("Edge").Fill().Shape(LandEdge, 60f);
        board.Child("Land").Fill(12f).Shape(Land, 52f);
        board.Child("Lake").Size(300f, 200f).Shape(new Color(0.45f, 0.75f, 0.92f, 0.55f), 100f);
        board.Child("Hill").Size(360f, 240f).Shape(new Color(0.40f, 0.66f, 0.38f), 120f);
        board.Child("Meadow").Size(420f, 220f).Shape(new Color(0.42f, 0.68f, 0.36f), 110f);

        var ribbon = board.Child("Ribbon").Anchor(Top).At(0f, -12f).Size(600f, 130f);
        UiLook.Raised(ribbon, UiLook.Orange, UiLook.OrangeDark, 65f, out _);
        // Raised lifts the button's face by 5, so the title is lifted as much to sit centred on
        // it.
        ribbon.Child("Title").Fill().At(0f, 5f).FixedText("WorldMap", 62f, UiLook.White);

        panel.CloseButton = UiLook.CloseButton(board.Child("CloseButton").Anchor(TopRight).At(-8f, -12f));
        root.Add<EscapeClose>().CloseButton = panel.CloseButton;

        // The order of the table's rows is kept and becomes the order along the path.
        var chapters = new List<int>();
        foreach (var (id, _) in ChapterBonus.Instance.GetAllRows()) chapters.Add(id);
        var single = new UiMaterial("SingleColor", true);
        // The dots join the chapter pictures, and only along the open stretch between two pictures, so
        // none hides under a picture or lies on a name; Arrange puts them and the nodes in place.
        var path = board.Child("Path").Fill();
        // Three dots for each pair of neighbours: 5 chapters give 12, a single chapter none. The
        // path may hold nothing but dots, as Arrange finds them by index.
        for (var i = 1; i < chapters.Count; i++)
            for (var d = 0; d < DotsBetween; d++)
                path.Child("Dot").Size(26f, 26f).Shape(Dot, 13f);
        for (var i = 0; i < chapters.Count; i++)
            panel.mapNodeViews.Add(BuildNode(board, chapters[i], single));
        // Built after the nodes, so it is drawn over them.
        BuildTip(board, panel);
        Arrange(panel, UiLook.CanvasSize, landscape: false);
        root.Hidden();
        return panel;
    }

    /// <summary>
    /// Puts the chapters on the board: in portrait climbing from the bottom to the top, in landscape a
    /// little smaller, from the left to the right, by turns low and high.
    /// </summary>
    public static void Arrange(WorldMapPanel panel, Vector2 canvas, bool landscape)
    {
        var nodes = panel.mapNodeViews;
        if (panel.Transform.Find("Board") is not RectTransform board || board.Find("Path") is not { } path) return;
        var scale = landscape ? LandscapeNodeScale : 1f;
        var points = new Vector2[nodes.Count];
        for (var i = 0; i < points.Length; i++)
            points[i] = landscape ? LandscapePoint(i, points.Length, canvas.X - 2f * BoardInset) : NodePoint(i, points.Length);
        for (var i = 0; i < nodes.Count; i++)
        {
            // The node keeps its centred pivot, so each point is the centre of the whole node,
            // name and bonus included.
            var rect = nodes[i].SceneObject.RectTransform!;
            rect.AnchoredPosition = points[i];
            rect.LocalScale = new Vector3(scale, scale, 1f);
        }
        // The land's patches, inside the board either way.
        for (var i = 0; i < decor.Length; i++)
            if (board.Find(decor[i].Name) is RectTransform patch) patch.AnchoredPosition = landscape ? decor[i].Landscape : decor[i].Portrait;
        // The picture fills the top of a taller node, so its centre lies above the node's: (400 -
        // 270) / 2 = 65 units, or 55.25 at the landscape scale.
        var toPicture = new Vector2(0f, (NodeHeight - NodeSize) / 2f * scale);
        var dots = path.Children;
        for (var i = 1; i < points.Length; i++)
            for (var d = 0; d < DotsBetween; d++)
            {
                // Repeats the creation order in Build: the second dot between the third and fourth
                // chapters is (3 - 1) * 3 + 1 = 7.
                var index = (i - 1) * DotsBetween + d;
                if (index >= dots.Count || dots[index] is not RectTransform dot) continue;
                // Gives 0.36, 0.5 and 0.64 for three dots; the division needs DotsBetween to be at
                // least 2.
                var t = DotsFrom + (DotsTo - DotsFrom) * d / (DotsBetween - 1f);
                dot.AnchoredPosition = Vector2.Lerp(points[i - 1], points[i], t) + toPicture;
            }
    }

    static Vector2 NodePoint(int index, int count)
    {
        // The cast keeps the division from truncating to 0. With 5 chapters, index 1 gives t =
        // 0.25 and the point (210, -355); a lone chapter stands at (0, -640).
        var t = count <= 1 ? 0f : index / (float)(count - 1);
        var x = index % 2 == 0 ? -PathSwing : PathSwing;
        return new Vector2(count <= 1 ? 0f : x, PathBottom + (PathTop - PathBottom) * t);
    }

    static Vector2 LandscapePoint(int index, int count, float boardWidth)
    {
        // The 120 must match the extra width BuildNode gives a node.
        var nodeWidth = (NodeSize + 120f) * LandscapeNodeScale;
        // The row takes the width left after one node and both margins, but neighbours stand at
        // most 420 apart. On a canvas 1920 wide, 3 chapters span 840, while 5 are held to 1452.5
        // instead of 1680.
        var span = MathF.Min(boardWidth - nodeWidth - 2f * RowMargin, (count - 1) * MaxRowStep);
        var x = count <= 1 ? 0f : -span / 2f + span * index / (count - 1);
        return new Vector2(x, index % 2 == 0 ? LowRow : HighRow);
    }

    // Where a tap on a chapter that is not open yet says why.
    static void BuildTip(UiNode board, WorldMapPanel panel)
    {
        var tip = board.Child("Tip").Anchor(Bottom).At(0f, 40f).Size(760f, 76f).Shape(UiLook.Bar, 38f).Hidden();
        tip.Child("Text").Fill(10f).Text("", 40f, UiLook.White, TextAlign.MiddleCenter, out var text);
        panel.TipGo = tip.Object;
        panel.TipText = text;
    }

    static MapNodeView BuildNode(UiNode board, int chapter, UiMaterial single)
    {
        var name = "Chapter" + chapter.ToString(CultureInfo.InvariantCulture);
        var node = board.Child(name).Size(NodeSize + 120f, NodeHeight);
        var view = node.Add<MapNodeView>();
        view.CurChapter = chapter;
        view.SingleColorMaterial = single;

        // Reaches 14 units past the picture on each side and is made before the frame, so it shows
        // as a rim behind it.
        var current = node.Child("CurChapterTag").Anchor(Top).At(0f, 14f).Size(NodeSize + 28f, NodeSize + 28f).Shape(UiLook.Glow, 64f);
        current.Child("Badge").Anchor(TopLeft).At(-10f, 16f).Size(130f, 60f).Rotate(12f).Shape(UiLook.Green, 30f)
            .Child("Text").Fill().FixedText("Current", 34f, UiLook.White);

        // Pivoted at its centre so the press animation shrinks it in place; the name and bonus lie
        // outside it and stay still.
        var frame = node.Child("Frame").Anchor(Top).Size(NodeSize, NodeSize).CentrePivot();
        frame.Clickable(out var button);
        frame.Child("Shadow").Fill().At(0f, -10f).Shape(UiLook.Shadow, 56f);
        frame.Child("Border").Fill().Shape(UiLook.White, 56f, out var border);
        // The frame's own image is the clear one Clickable adds to catch taps, so the pressed look
        // goes to the visible border.
        button.TargetGraphic = border;
        frame.Child("ButtonImage").Fill(12f).Picture(UiLook.Chapter(chapter), out var picture, 46f);
        view.Button = button;
        view.ButtonImage = picture;

        var lockState = frame.Child("LockState").Fill(12f).Shape(new Color(0.1f, 0.1f, 0.12f, 0.55f), 46f).Hidden();
        lockState.Child("Lock").Size(120f, 120f).Picture(UiLook.Sprite("IconLock"));
        view.LockState = lockState.Object;

        var next = frame.Child("NextWorldState").Anchor(Bottom).At(0f, 12f).Size(220f, 60f).Shape(UiLook.Orange, 30f).Hidden();
        next.Child("Text").Fill().FixedText("ComingSoon", 32f, UiLook.White);
        view.NextWorldState = next.Object;

        var pass = frame.Child("PassState").Anchor(TopRight).At(16f, 16f).Size(76f, 76f).Shape(UiLook.Green, 38f).Hidden();
        pass.Child("Check").Fill(14f).Picture(UiLook.Sprite("IconCheck"));
        view.PassState = pass.Object;

        // Over a chapter that is not open, a tap tells why.
        var why = frame.Child("WhyLocked").Fill().Hidden();
        // Last child of the frame with a clear image of its own, so while shown it takes the tap
        // instead of the chapter's button.
        why.Clickable(out var whyButton, bounce: false);
        view.WhyLockedButton = whyButton;

        node.Child("Name").Anchor(Bottom).At(0f, 60f).Size(300f, 56f).Text("", 42f, UiLook.White, TextAlign.MiddleCenter, out var chapterName);
        view.NameText = chapterName;
        var bonus = node.Child("Bonus").Anchor(Bottom).At(0f, 0f).Size(250f, 58f).Shape(UiLook.Bar, 29f);
        bonus.Child("Coin").Anchor(Left).At(6f, 0f).Size(50f, 50f).Picture(UiLook.Sprite("Coin"));
        bonus.Child("BonusPerSecond").Anchor(Left).At(64f, 0f).Size(180f, 58f).Text("", 36f, UiLook.Gold, TextAlign.MiddleLeft, out var perSecond);
        view.BonusPerSecond = perSecond;
        view.CurChapterTag = current.Object;
        return view;
    }
}
