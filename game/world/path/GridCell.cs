/// <summary>
/// The search state of one grid cell, kept in place in one array of the path finder. A cell's coordinates are its
/// place in that array (index x + y × width), so the record holds only what a search changes: 16 bytes, four cells
/// to a cache line.
/// </summary>
public struct GridCell
{
    /// <summary>Path cost from the start; 0 = not reached yet.</summary>
    public int G;

    /// <summary>Index of the cell it was reached from; -1 none.</summary>
    public int Parent;

    /// <summary>10 × the Manhattan distance to the end, filled when the cell is first reached.</summary>
    public int H;

    /// <summary>Direction (0 to 7) of the step that reached the cell; -1 none.</summary>
    public short Dir;

    /// <summary>1 once the cell was expanded.</summary>
    public short Block;
}
