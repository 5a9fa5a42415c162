using Formicary.Engine.Core;

namespace Formicary.Game.UI;

/// <summary>One cell of a <see cref="BackpackLayout"/>: its object and the item it shows, by index, column and row in the whole list.</summary>
public sealed class GridChild
{
    public GridChild(SceneObject itemGo) => ItemGo = itemGo;

    public SceneObject ItemGo;
    public int Index;
    public int ColIndex;
    public int RowIndex;
}
