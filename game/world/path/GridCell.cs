/// <summary>The search state of one grid cell, kept in place in one array of the path finder.</summary>
public struct GridCell
{
    public int X;
    public int Y;
    public int Index;

    /// <summary>Path cost from the start; 0 = not reached yet.</summary>
    public int G;

    /// <summary>10 × the Manhattan distance to the end, filled when the cell is first reached.</summary>
    public int H;

    /// <summary>1 once the cell was expanded.</summary>
    public short Block;

    /// <summary>Direction (0 to 7) of the step that reached the cell; -1 none.</summary>
    public int Dir;

    /// <summary>Index of the cell it was reached from; -1 none.</summary>
    public int Parent;
}
