using System.Globalization;
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Scenes;
using Formicary.Engine.UI;
using Formicary.Game.I18n;
using Formicary.Game.UI;
using static Formicary.Game.Scenes.UiNode;

namespace Formicary.Game.Scenes;

/// <summary>
/// The scene "GridTest": a thousand numbered cells in three columns in a scroll view, laid out by the
/// recycling grid, to see it scroll (desktop: --scene GridTest). It holds a couple of dozen cells at any
/// time, and scrolling it makes nothing new.
/// </summary>
public static class GridTestScene
{
    public const string Name = "GridTest";
    public const int ItemCount = 1000;
    public const int Columns = 3;
    public const float CellWidth = 312f;
    public const float CellHeight = 150f;
    const float ViewWidth = 960f;
    const float ViewHeight = 1560f;
    const float Inset = 12f;

    static readonly Color Backdrop = new(0.16f, 0.20f, 0.28f);
    static readonly Color View = new(0.10f, 0.12f, 0.17f);

    internal static void Build(Scene scene)
    {
        UiLook.RegisterMaterials();
        var root = new SceneObject("GridTestRoot", ui: true);
        root.SetActive(false);
        var canvas = UiLook.AddCanvas(root);
        Under(canvas.Transform, "Backdrop").Fill().CoverScreen().Shape(Backdrop);
        Under(canvas.Transform, "Title").Anchor(Top).At(0f, -60f).Size(900f, 100f)
            .Text("", 64f, UiLook.White).Add<LanguageTextForFixed>().TextId = "GridTestTitle";

        var scroll = Under(canvas.Transform, "Scroll").At(0f, -70f).Size(ViewWidth, ViewHeight).Shape(View, 24f, catchesPointer: true);
        var view = scroll.Add<ScrollView>();
        var content = scroll.Child("Content").Anchor(Top).Size(ViewWidth, 0f);
        view.Content = content.Rect;
        var start = content.Child("StartRect").Anchor(TopLeft).At(Inset, -Inset).Size(0f, 0f);
        var layout = content.Add<BackpackLayout>();
        layout.MaxColNum = Columns;
        layout.ChildWidth = CellWidth;
        layout.ChildHeight = CellHeight;
        layout.Bottom = 2f * Inset;
        layout.StartRect = start.Rect;

        var cell = content.Child("Cell").Anchor(TopLeft).Size(CellWidth - 8f, CellHeight - 8f).Shape(UiLook.Cream, 20f);
        cell.Child("Number").Fill().Text("", 56f, UiLook.Brown);
        cell.Hidden();

        root.SetActive(true);
        layout.Init(ItemCount, view, cell.Object, Fill(ItemCount));
    }

    // The numbers are made once; a cell past the end of the list is hidden.
    static Action<GridChild> Fill(int count)
    {
        var numbers = new string[count];
        for (var i = 0; i < count; i++) numbers[i] = (i + 1).ToString(CultureInfo.InvariantCulture);
        return child =>
        {
            var shown = child.Index < count;
            if (child.ItemGo.ActiveSelf != shown) child.ItemGo.SetActive(shown);
            if (!shown) return;
            child.ItemGo.GetComponent<Image>()!.Color = child.RowIndex % 2 == 0 ? UiLook.Cream : UiLook.CreamDark;
            child.ItemGo.GetComponentInChildren<Label>()!.Text = numbers[child.Index];
        };
    }
}
