/*
 * Derives size, containment and overlap of cell blocks from their corner indices alone.
 */
namespace CargoTown.Game.Levels.City;

/// <summary>A rectangle of map cells, both corners included.</summary>
public readonly record struct CellRect(int MinX, int MinZ, int MaxX, int MaxZ)
{
    /// <summary>
    /// The +1 counts both end columns: MinX 2 to MaxX 4 gives 3.
    /// </summary>
    public int Width => MaxX - MinX + 1;
    public int Depth => MaxZ - MinZ + 1;
    public int CellCount => Width * Depth;

    public bool Contains(int x, int z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    /// <summary>
    /// Sharing one cell is enough; X ranges 0–2 and 3–5 only touch, so they give false.
    /// </summary>
    public bool Overlaps(CellRect other) =>
        MinX <= other.MaxX && other.MinX <= MaxX && MinZ <= other.MaxZ && other.MinZ <= MaxZ;
}
