namespace Formicary.Engine.Rendering.Batching;

/// <summary>
/// The cells of the impostor atlas: a square texture cut into squares of <see cref="CellSize"/>
/// pixels, one picture each. A picture asked for again is found by its key; a new one takes a free
/// cell, or the cell of a picture no impostor drew in the last frames.
/// </summary>
internal sealed class ImpostorCache
{
    public const int AtlasSize = 2048;
    public const int CellSize = 40;
    public const int Columns = AtlasSize / CellSize;
    public const int CellCount = Columns * Columns;

    /// <summary>A picture drawn within this many frames keeps its cell.</summary>
    const int KeepFrames = 2;

    readonly Dictionary<ImpostorKey, int> cells = new();
    readonly ImpostorKey[] keys = new ImpostorKey[CellCount];
    readonly int[] lastUsed = new int[CellCount];
    readonly bool[] taken = new bool[CellCount];
    readonly (byte X0, byte Y0, byte X1, byte Y1)[] content = new (byte, byte, byte, byte)[CellCount];
    int used;
    int hand;

    public int Count => cells.Count;

    /// <summary>
    /// The cell of the picture <paramref name="key"/> names. A picture not yet made gets a cell, with
    /// <paramref name="isNew"/> set, only when <paramref name="mayMake"/>; false when it has none.
    /// </summary>
    public bool TryGet(in ImpostorKey key, int frame, bool mayMake, out int cell, out bool isNew)
    {
        isNew = false;
        if (cells.TryGetValue(key, out cell))
        {
            lastUsed[cell] = frame;
            return true;
        }
        if (!mayMake || !TryTake(frame, out cell)) return false;
        if (taken[cell]) cells.Remove(keys[cell]);
        taken[cell] = true;
        keys[cell] = key;
        lastUsed[cell] = frame;
        cells[key] = cell;
        isNew = true;
        return true;
    }

    bool TryTake(int frame, out int cell)
    {
        if (used < CellCount)
        {
            cell = used++;
            return true;
        }
        for (var i = 0; i < CellCount; i++)
        {
            cell = hand;
            hand = (hand + 1) % CellCount;
            if (frame - lastUsed[cell] > KeepFrames) return true;
        }
        cell = -1;
        return false;
    }

    /// <summary>The part of a cell its picture covers, in the cell's pixels from its lower-left corner.</summary>
    public (int X0, int Y0, int X1, int Y1) Content(int cell)
    {
        var c = content[cell];
        return (c.X0, c.Y0, c.X1, c.Y1);
    }

    public void SetContent(int cell, int x0, int y0, int x1, int y1) =>
        content[cell] = ((byte)Math.Clamp(x0, 0, CellSize), (byte)Math.Clamp(y0, 0, CellSize), (byte)Math.Clamp(x1, 0, CellSize), (byte)Math.Clamp(y1, 0, CellSize));

    /// <summary>Forgets every picture: the atlas was lost.</summary>
    public void Clear()
    {
        cells.Clear();
        Array.Clear(taken);
        used = 0;
        hand = 0;
    }

    /// <summary>The lower-left pixel of a cell, counted from the atlas's bottom row as GL counts it.</summary>
    public static (int X, int Y) Origin(int cell) => (cell % Columns * CellSize, cell / Columns * CellSize);
}
