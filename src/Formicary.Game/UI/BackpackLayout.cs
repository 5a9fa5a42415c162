using System.Globalization;
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Services;
using Formicary.Engine.UI;

namespace Formicary.Game.UI;

/// <summary>
/// Lays a long list out as a grid of fixed-size cells in a vertical scroll view with only a few rows of
/// cell objects: a row that leaves the view at one edge moves to the other and takes the next items,
/// and the fill action is told each time a cell takes a new item. It sits on the scroll view's content.
/// Cells stand on a pitch of their size plus one unit, and rows move on that pitch, so the rows in view
/// are always the rows of cells, at any length of list.
/// </summary>
public sealed class BackpackLayout : Behaviour
{
    const string NoFirstRowError = "到达顶部时没有显示第一行";

    // How far past an end the content must be before it counts as past it: the view's own clamp at an
    // end lands there within a rounding error, and the rows follow that by moving as usual.
    const float EdgeSlack = 0.5f;

    public int MaxColNum = 1;
    public float ChildWidth = 100f;
    public float ChildHeight = 100f;

    /// <summary>Extra content height below the last row.</summary>
    public float Bottom;

    /// <summary>Spare rows kept beyond the visible ones.</summary>
    public int TopCashNum = 1;
    public int BottomCashNum = 1;

    /// <summary>Marks where the first cell stands.</summary>
    public RectTransform? StartRect;

    [NotCopied] public int MaxNum;
    [NotCopied] public int MaxRowNum;
    [NotCopied] public int showRowNum;
    [NotCopied] public bool hasInitOnce;

    SceneObject? template;
    ScrollView? scroll;
    Action<GridChild>? initChildAction;
    Vector2 startPos;
    Vector2 startRectPos;
    float minRectPosY;
    float deltaDis;
    Vector2 lastFrameVector2;
    Action<Vector2>? onRectMove;
    // Cell names by index, made once each, so scrolling names cells without making text.
    string?[] names = [];

    /// <summary>The rows of cells in display order.</summary>
    public readonly List<List<GridChild>> childrenList = new();

    float Pitch => ChildHeight + 1f;

    RectTransform Content => SceneObject.RectTransform!;

    public void Init(int maxNum, ScrollView scrollView, SceneObject childTemplate, Action<GridChild>? fill)
    {
        template = childTemplate;
        initChildAction = fill;
        MaxNum = Math.Max(0, maxNum);
        scroll = scrollView;
        startPos = StartRect?.AnchoredPosition ?? Vector2.Zero;
        scrollView.OnValueChanged.RemoveAllListeners();

        var viewHeight = ViewportHeight();
        showRowNum = (int)(viewHeight / ChildHeight) + 1;
        MaxRowNum = (MaxNum + MaxColNum - 1) / MaxColNum;
        if (names.Length < MaxRowNum * MaxColNum) names = new string?[MaxRowNum * MaxColNum];
        if (!hasInitOnce)
        {
            startRectPos = Content.AnchoredPosition;
            hasInitOnce = true;
        }
        RefreshChildList();
        Content.SetSize(1, Bottom + ChildHeight * MaxRowNum + MaxRowNum);
        deltaDis = 0f;
        lastFrameVector2 = startRectPos;
        // The content's position with the end of the list at the bottom of the view.
        minRectPosY = startRectPos.Y + Content.Size.Y - viewHeight;
        onRectMove ??= OnRectMove2;
        scrollView.OnValueChanged.AddListener(onRectMove);
    }

    /// <summary>Tells the fill action about every cell again, rows in order.</summary>
    public void RefreshCurChild()
    {
        if (initChildAction == null) return;
        foreach (var row in childrenList)
            foreach (var cell in row) initChildAction(cell);
    }

    public void RefreshChildList()
    {
        showRowNum = MaxColNum * showRowNum < MaxNum
            ? Math.Min(MaxRowNum, showRowNum + TopCashNum + BottomCashNum)
            : MaxRowNum;
        while (childrenList.Count > showRowNum)
        {
            var last = childrenList[^1];
            foreach (var cell in last) SceneObject.Destroy(cell.ItemGo);
            childrenList.RemoveAt(childrenList.Count - 1);
        }
        while (childrenList.Count < showRowNum)
        {
            var row = new List<GridChild>(MaxColNum);
            for (var j = 0; j < MaxColNum; j++)
            {
                var copy = SceneObject.Instantiate(template!, Transform);
                copy.SetActive(true);
                row.Add(new GridChild(copy));
            }
            childrenList.Add(row);
        }
        RefreshAllPos();
    }

    /// <summary>Back to the top, every row of cells in order from the first item.</summary>
    public void RefreshAllPos() => GotoRowIndex(0);

    /// <summary>Shows the list from row <paramref name="rowIndex"/> at the top.</summary>
    public void GotoRowIndex(int rowIndex)
    {
        for (var i = 0; i < childrenList.Count; i++)
        {
            var row = childrenList[i];
            for (var j = 0; j < row.Count; j++)
            {
                row[j].RowIndex = rowIndex + i;
                row[j].ColIndex = j;
                ResetChildPos(row[j]);
            }
        }
        var at = new Vector2(startRectPos.X, startRectPos.Y + Pitch * rowIndex);
        Content.AnchoredPosition = at;
        deltaDis = 0f;
        lastFrameVector2 = at;
    }

    /// <summary>Places a cell for its row and column, names it by its item and has it filled.</summary>
    public void ResetChildPos(GridChild cell)
    {
        var x = startPos.X + ChildWidth * cell.ColIndex + cell.ColIndex;
        var y = startPos.Y - ChildHeight * cell.RowIndex - cell.RowIndex;
        cell.ItemGo.RectTransform!.AnchoredPosition = new Vector2(x, y);
        cell.Index = cell.ColIndex + cell.RowIndex * MaxColNum;
        cell.ItemGo.Name = NameOf(cell.Index);
        initChildAction?.Invoke(cell);
    }

    /// <summary>The scroll view's listener: moves rows from edge to edge as the content scrolls.</summary>
    public void OnRectMove2(Vector2 position)
    {
        var y = Content.AnchoredPosition.Y;
        deltaDis += y - lastFrameVector2.Y;
        lastFrameVector2 = Content.AnchoredPosition;
        if (childrenList.Count == 0) return;
        if (y > minRectPosY + EdgeSlack)
        {
            if (childrenList[^1][0].RowIndex != MaxRowNum - 1) GotoRowIndex(MaxRowNum - showRowNum);
            return;
        }
        if (y < startRectPos.Y - EdgeSlack)
        {
            if (childrenList[0][0].RowIndex == 0) return;
            Log.Error(NoFirstRowError);
            RefreshAllPos();
            return;
        }
        Recycle();
    }

    // deltaDis is how far the view's top is below the first row's top. A first row wholly above the
    // view goes to the end; a view whose top is above the first row takes the last row to the front.
    // At either end of the list nothing moves and the distance is kept for the way back.
    void Recycle()
    {
        while (true)
        {
            var first = childrenList[0];
            var last = childrenList[^1];
            if (deltaDis > Pitch && first[0].RowIndex + showRowNum < MaxRowNum)
            {
                childrenList.RemoveAt(0);
                foreach (var cell in first)
                {
                    cell.RowIndex += showRowNum;
                    ResetChildPos(cell);
                }
                childrenList.Add(first);
                deltaDis -= Pitch;
            }
            else if (deltaDis < 0f && last[0].RowIndex >= showRowNum)
            {
                childrenList.RemoveAt(childrenList.Count - 1);
                foreach (var cell in last)
                {
                    cell.RowIndex -= showRowNum;
                    ResetChildPos(cell);
                }
                childrenList.Insert(0, last);
                deltaDis += Pitch;
            }
            else
            {
                return;
            }
        }
    }

    /// <summary>Stops listening to the scroll view.</summary>
    public void Dispose()
    {
        if (scroll != null && onRectMove != null) scroll.OnValueChanged.RemoveListener(onRectMove);
    }

    float ViewportHeight()
    {
        var view = scroll!.Viewport ?? scroll.SceneObject.RectTransform;
        return view?.Size.Y ?? 0f;
    }

    string NameOf(int index)
    {
        if (index < 0 || index >= names.Length) return index.ToString(CultureInfo.InvariantCulture);
        return names[index] ??= index.ToString(CultureInfo.InvariantCulture);
    }
}
