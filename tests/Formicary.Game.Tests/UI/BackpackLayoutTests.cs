/*
 * Checks a scrolling grid that keeps a window of rows as scene objects and refills them as the
 * view moves. Most tests build a Grid, which wires a canvas, a scroll view and the layout and
 * records what the fill callback receives. They call Init, queue wheel steps, run frames and read
 * the layout's rows back; queued input takes effect only as frames run. The last test scrolls the
 * game's own test scene instead, to count the bytes allocated per frame.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Scenes;
using Formicary.Engine.UI;
using Formicary.Game.Scenes;
using Formicary.Game.UI;

namespace Formicary.Game.Tests.UI;

[Collection(AloneCollection.Name)]
public class BackpackLayoutTests
{
    /// <summary>A scroll view of the given height on the game's canvas, its content laid out by the grid, each fill recorded.</summary>
    sealed class Grid : IDisposable
    {
        public readonly GameFixture Game = new(1f / 60f);
        public readonly ScrollView View;
        public readonly BackpackLayout Layout;
        public readonly SceneObject Template;
        /// <summary>
        /// A cell that is filled again for another item adds another entry, so the count shows
        /// refills as well as first fills.
        /// </summary>
        public readonly List<(int Index, int Row, int Col)> Fills = new();
        public readonly float ViewHeight;
        readonly Canvas canvas;

        public Grid(int columns, float viewHeight, float cellHeight)
        {
            ViewHeight = viewHeight;
            Game.Host.InputHandler = new EventSystem();
            canvas = UiLook.AddCanvas(new SceneObject("Canvas", ui: true));
            var scroll = UiNode.Under(canvas.Transform, "Scroll").Size(900f, viewHeight).Shape(Color.White, 0f, catchesPointer: true);
            View = scroll.Add<ScrollView>();
            // The content starts without height; Init gives it one from the row count, 1717 for 50
            // items in three columns.
            var content = scroll.Child("Content").Anchor(UiNode.Top).Size(900f, 0f);
            View.Content = content.Rect;
            Layout = content.Add<BackpackLayout>();
            Layout.MaxColNum = columns;
            Layout.ChildWidth = 200f;
            Layout.ChildHeight = cellHeight;
            Layout.StartRect = content.Child("Start").Anchor(UiNode.TopLeft).Size(0f, 0f).Rect;
            Template = content.Child("Cell").Anchor(UiNode.TopLeft).Size(200f, cellHeight).Hidden().Object;
        }

        /// <summary>
        /// The three numbers are copied out during the callback, because a cell gets new ones when
        /// its row is reused further along.
        /// </summary>
        public void Init(int items) => Layout.Init(items, View, Template, c => Fills.Add((c.Index, c.RowIndex, c.ColIndex)));

        /// <summary>
        /// Distance from one row to the next: 101 for cells of 100, so row 3 stands at y -303.
        /// </summary>
        public float Pitch => Layout.ChildHeight + 1f;

        /// <summary>
        /// 0 at the top of the list, growing towards the view's ScrollRange at the end.
        /// </summary>
        public float ContentY => Layout.SceneObject.RectTransform!.AnchoredPosition.Y;

        public IEnumerable<GridChild> Cells => Layout.childrenList.SelectMany(r => r);

        /// <summary>Wheel steps over the view, each taking a frame; positive goes towards the end.</summary>
        public void Wheel(int steps, float perStep = 3f)
        {
            // The wheel acts on what is under the pointer, so the pointer goes to the middle of
            // the canvas, over the scroll view. Everything here is only queued; the caller must
            // run the frames.
            Game.Platform.MovePointer(canvas.CanvasToScreen(Vector2.Zero));
            // A negative wheel delta moves towards the end, hence the flipped sign.
            for (var i = 0; i < Math.Abs(steps); i++) Game.Platform.Wheel(steps > 0 ? -perStep : perStep);
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// With a pitch of 101, a view of 500 can touch six rows at once, such as rows 0 to 5 at offset
    /// 100.9; a spare at each end makes 8. Ten items need only 4 rows and twenty only 7, so those
    /// lists get just what they have.
    /// </summary>
    public static TheoryData<int, int, float, float, int> RowCases => new()
    {
        // items, columns, viewport height, cell height, rows of cells
        { 10, 3, 500f, 100f, 4 },
        { 1000, 3, 500f, 100f, 8 },
        { 20, 3, 500f, 100f, 7 },
        { 0, 3, 500f, 100f, 0 },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void the_grid_keeps_the_visible_rows_and_a_spare_at_each_end_or_only_the_rows_a_short_list_has(int items, int columns, float viewHeight, float cellHeight, int rows)
    {
        using var grid = new Grid(columns, viewHeight, cellHeight);
        grid.Init(items);
        Assert.Equal(rows, grid.Layout.childrenList.Count);
        // A last row that is only partly used still has its full number of cells.
        Assert.All(grid.Layout.childrenList, r => Assert.Equal(columns, r.Count));
        // Init fills each cell exactly once, including those past the last item: 10 items give 12
        // fills.
        Assert.Equal(rows * columns, grid.Fills.Count);
        // Beside the cells, the content holds the start mark and the template.
        Assert.Equal(rows * columns + 2, grid.Layout.Transform.Children.Count);
    }

    [Fact]
    public void ten_items_in_three_columns_end_with_a_row_of_nine_ten_and_eleven_all_filled_and_a_short_list_never_moves_a_row()
    {
        using var grid = new Grid(3, 500f, 100f);
        grid.Init(10);
        Assert.Equal(4, grid.Layout.MaxRowNum);
        var last = grid.Layout.childrenList[^1];
        // Only 9 is an item here. The fill callback also receives 10 and 11, so a caller must cope
        // with an index at or past the item count.
        Assert.Equal([9, 10, 11], last.Select(c => c.Index));
        Assert.Equal(["9", "10", "11"], last.Select(c => c.ItemGo.Name));
        Assert.Contains(grid.Fills, f => f.Index == 11);
        // Cells stand on a pitch of their size and one unit.
        Assert.Equal(new Vector2(402f, -303f), last[2].ItemGo.RectTransform!.AnchoredPosition);

        // Four rows take 404 units of a 500 unit view, so there is nothing to scroll and the wheel
        // must cause no refill.
        var fills = grid.Fills.Count;
        grid.Wheel(5);
        grid.Game.Host.RunFrames(10);
        Assert.Equal(fills, grid.Fills.Count);
        Assert.Empty(grid.Game.Errors);
    }

    [Fact]
    public void scrolling_to_the_end_and_back_shows_every_item_once_in_the_right_cell_at_every_frame()
    {
        const int items = 1000;
        using var grid = new Grid(3, 500f, 100f);
        grid.Init(items);
        var filled = new HashSet<int>();

        void Check()
        {
            // Reused rows must also be moved within the list, so that it stays in ascending order
            // without gaps.
            var rows = grid.Layout.childrenList.Select(r => r[0].RowIndex).ToList();
            Assert.Equal(Enumerable.Range(rows[0], rows.Count), rows);
            foreach (var cell in grid.Cells)
            {
                Assert.Equal(cell.ColIndex + cell.RowIndex * 3, cell.Index);
                Assert.Equal(cell.Index.ToString(), cell.ItemGo.Name);
                Assert.Equal(new Vector2(201f * cell.ColIndex, -grid.Pitch * cell.RowIndex), cell.ItemGo.RectTransform!.AnchoredPosition);
                // The last row, 333, holds 999, 1000 and 1001; only 999 is an item and counts.
                if (cell.Index < items) filled.Add(cell.Index);
            }
            // Every row that shows in the view, even by a sliver, has its cells.
            var top = grid.ContentY;
            var first = (int)MathF.Floor(top / grid.Pitch);
            // At the very end the division gives (33234 + 500) / 101 = 334, one past the last row,
            // so it is limited to 333.
            var lastShown = Math.Min(grid.Layout.MaxRowNum - 1, (int)MathF.Floor((top + grid.ViewHeight) / grid.Pitch));
            Assert.InRange(first, rows[0], rows[^1]);
            Assert.InRange(lastShown, rows[0], rows[^1]);
        }

        // Three wheel notches a frame: more than a row at a time.
        grid.Wheel(400);
        // The check runs after each single frame, since a gap that lasts one frame would be missed
        // by looking only at the end.
        while (grid.Game.Platform.PendingInput > 0)
        {
            grid.Game.Host.RunFrame();
            Check();
        }
        grid.Game.Host.RunFrame();
        Assert.Equal(grid.View.ScrollRange, grid.ContentY, 0.01f);
        Assert.Equal(grid.Layout.MaxRowNum - 1, grid.Layout.childrenList[^1][0].RowIndex);
        // Being a set, this proves that each item stood in some cell at a checked frame; it does
        // not count repeats.
        Assert.Equal(items, filled.Count);

        // The way back uses single notches, so rows are also reused in smaller moves; 450 of them
        // must cover the range of 33234.
        grid.Wheel(-450, perStep: 1f);
        while (grid.Game.Platform.PendingInput > 0)
        {
            grid.Game.Host.RunFrame();
            Check();
        }
        grid.Game.Host.RunFrame();
        Assert.Equal(0f, grid.ContentY, 0.01f);
        Assert.Equal(0, grid.Layout.childrenList[0][0].RowIndex);
        Assert.Empty(grid.Game.Errors);
    }

    [Fact]
    public void a_second_init_with_another_count_keeps_the_start_of_the_first_and_the_same_cells()
    {
        using var grid = new Grid(3, 500f, 100f);
        var content = grid.Layout.SceneObject.RectTransform!;
        // The start is moved off zero before the first Init, so that a later Init which merely
        // resets to zero would fail.
        content.AnchoredPosition = new Vector2(0f, 40f);
        grid.Init(1000);
        grid.Wheel(20);
        grid.Game.Host.RunFrames(25);
        // Makes sure the content really moved; otherwise the check after the second Init would
        // prove nothing.
        Assert.NotEqual(40f, grid.ContentY);

        grid.Init(50);
        Assert.Equal(new Vector2(0f, 40f), content.AnchoredPosition);
        // 50 / 3 rounded up.
        Assert.Equal(17, grid.Layout.MaxRowNum);
        Assert.Equal(Bottomless(17), content.Size.Y);
        Assert.Equal(0, grid.Layout.childrenList[0][0].RowIndex);
        // Init must not subscribe a second time, or each scroll would be handled twice.
        Assert.Equal(1, grid.View.OnValueChanged.ListenerCount);

        grid.Layout.Dispose();
        Assert.Equal(0, grid.View.OnValueChanged.ListenerCount);

        // The last row has its one unit gap too: 1700 + 17 = 1717.
        static float Bottomless(int rows) => 100f * rows + rows;
    }

    [Fact]
    public void content_pushed_past_the_top_with_later_rows_in_place_is_put_back_at_the_top_with_the_error_line()
    {
        using var grid = new Grid(3, 500f, 100f);
        // The message says that the top was reached without the first row showing.
        grid.Game.ExpectError("到达顶部时没有显示第一行");
        grid.Init(1000);
        grid.Layout.GotoRowIndex(40);
        grid.Game.Host.RunFrame();
        Assert.Equal(40, grid.Layout.childrenList[0][0].RowIndex);

        // A negative y lies above the top of the list, while the rows in place still start at 40.
        // That mismatch is what the layout has to detect and repair.
        grid.Layout.SceneObject.RectTransform!.AnchoredPosition = new Vector2(0f, -30f);
        grid.Game.Host.RunFrame();
        Assert.Equal(["到达顶部时没有显示第一行"], grid.Game.Errors);
        Assert.Equal(0f, grid.ContentY);
        Assert.Equal(0, grid.Layout.childrenList[0][0].RowIndex);
    }

    [Fact]
    public void the_test_scene_of_a_thousand_items_scrolls_to_the_end_and_back_without_allocating()
    {
        using var game = new GameFixture(1f / 60f);
        game.InstallShippedContent();
        game.Host.InputHandler = new EventSystem();
        SceneManager.Load(GridTestScene.Name);
        game.Host.RunFrames(2);
        var layout = SceneManager.FindObjectOfType<BackpackLayout>()!;
        var view = layout.SceneObject.Transform.Parent!.SceneObject.GetComponent<ScrollView>()!;
        var canvas = Canvas.RootOf(view.Transform)!;
        Assert.Equal(GridTestScene.ItemCount, layout.MaxNum);
        Assert.InRange(layout.childrenList.Count * GridTestScene.Columns, 30, 45);

        // Only queues the 600 steps; the loops below run them.
        void Trip()
        {
            game.Platform.MovePointer(canvas.CanvasToScreen(Vector2.Zero));
            for (var i = 0; i < 300; i++) game.Platform.Wheel(-3f);
            for (var i = 0; i < 300; i++) game.Platform.Wheel(3f);
        }

        // The first trip names every cell and makes the numbers' layouts; the second must make nothing.
        Trip();
        while (game.Platform.PendingInput > 0) game.Host.RunFrame();
        // Queued before counting starts, so the cost of queueing stays out of the result.
        Trip();
        var frames = 0;
        var allocated = new Allocations();
        while (game.Platform.PendingInput > 0)
        {
            // The delegate for the call is created before Measure is entered, so it is not part of
            // the measured frame.
            allocated.Measure(game.Host.RunFrame);
            frames++;
        }
        // Guards against a zero that comes from having scrolled little or nothing: 600 steps take
        // at least 600 frames.
        Assert.True(frames >= 600, $"only {frames} frames of scrolling");
        Assert.Equal(0L, allocated.Bytes);
    }
}
