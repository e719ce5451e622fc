namespace CargoTown.Engine.Navigation;

/// <summary>What a <see cref="SpatialGrid"/> search calls for each item it meets.</summary>
internal interface IGridVisitor
{
    void Visit(int item);

    /// <summary>Distance to the best item so far (infinity before the first); the search stops once no closer cell is left.</summary>
    float BestDistance { get; }
}

/// <summary>
/// A uniform grid over the ground plane (x, z) whose cells list item indices, packed in one array
/// (offsets per cell, then the items). Filled in two passes — count, then add — at build time;
/// searched ring by ring outward from the query's cell with a struct visitor, so a search
/// allocates nothing and calls nothing virtually.
/// </summary>
internal sealed class SpatialGrid
{
    // Far-away queries are clamped to this many cells so that ring arithmetic cannot overflow.
    private const int CellLimit = 1 << 24;

    private float _minX;
    private float _minZ;
    private float _cell = 1f;
    private int _width;
    private int _height;
    private int[] _start = new int[1];
    private int[] _cursor = Array.Empty<int>();
    private int[] _items = Array.Empty<int>();

    public float CellSize => _cell;

    /// <summary>Starts a new fill covering the rectangle [minX, maxX] × [minZ, maxZ] with square cells.</summary>
    public void Begin(float minX, float minZ, float maxX, float maxZ, float cellSize)
    {
        _minX = minX;
        _minZ = minZ;
        _cell = cellSize;
        _width = Math.Max(1, (int)MathF.Floor((maxX - minX) / cellSize) + 1);
        _height = Math.Max(1, (int)MathF.Floor((maxZ - minZ) / cellSize) + 1);
        var cells = _width * _height;
        if (_start.Length < cells + 1) _start = new int[cells + 1];
        else Array.Clear(_start, 0, cells + 1);
    }

    /// <summary>First pass: notes an item covering the given box.</summary>
    public void Count(float x0, float z0, float x1, float z1)
    {
        Cells(x0, z0, x1, z1, out var cx0, out var cz0, out var cx1, out var cz1);
        for (var z = cz0; z <= cz1; z++)
        {
            for (var x = cx0; x <= cx1; x++) _start[z * _width + x + 1]++;
        }
    }

    /// <summary>Between the passes: turns the counts into offsets.</summary>
    public void Allocate()
    {
        var cells = _width * _height;
        for (var i = 0; i < cells; i++) _start[i + 1] += _start[i];
        if (_items.Length < _start[cells]) _items = new int[_start[cells]];
        if (_cursor.Length < cells) _cursor = new int[cells];
        Array.Copy(_start, _cursor, cells);
    }

    /// <summary>Second pass: adds the item to every cell its box covers (the same box as counted).</summary>
    public void Add(int item, float x0, float z0, float x1, float z1)
    {
        Cells(x0, z0, x1, z1, out var cx0, out var cz0, out var cx1, out var cz1);
        for (var z = cz0; z <= cz1; z++)
        {
            for (var x = cx0; x <= cx1; x++) _items[_cursor[z * _width + x]++] = item;
        }
    }

    /// <summary>
    /// Shows the visitor every item of the cells in rings of growing size around (x, z), until the
    /// next ring cannot hold anything nearer than the visitor's best. An item in several cells can
    /// be shown more than once; the visitor skips repeats.
    /// </summary>
    public void Search<T>(float x, float z, ref T visitor) where T : struct, IGridVisitor
    {
        var qx = QueryCell((x - _minX) / _cell);
        var qz = QueryCell((z - _minZ) / _cell);
        var outX = qx < 0 ? -qx : qx >= _width ? qx - (_width - 1) : 0;
        var outZ = qz < 0 ? -qz : qz >= _height ? qz - (_height - 1) : 0;
        var firstRing = Math.Max(outX, outZ);
        var lastRing = Math.Max(Math.Max(qx, _width - 1 - qx), Math.Max(qz, _height - 1 - qz));
        for (var r = firstRing; r <= lastRing; r++)
        {
            VisitRing(qx, qz, r, ref visitor);
            // Every cell of ring r + 1 lies at least r whole cells away from the query point.
            if (visitor.BestDistance <= r * _cell) return;
        }
    }

    private void VisitRing<T>(int qx, int qz, int r, ref T visitor) where T : struct, IGridVisitor
    {
        if (r == 0)
        {
            VisitCell(qx, qz, ref visitor);
            return;
        }
        var x0 = Math.Max(qx - r, 0);
        var x1 = Math.Min(qx + r, _width - 1);
        var top = qz - r;
        var bottom = qz + r;
        if (top >= 0 && top < _height)
        {
            for (var cx = x0; cx <= x1; cx++) VisitCell(cx, top, ref visitor);
        }
        if (bottom >= 0 && bottom < _height)
        {
            for (var cx = x0; cx <= x1; cx++) VisitCell(cx, bottom, ref visitor);
        }
        var z0 = Math.Max(qz - r + 1, 0);
        var z1 = Math.Min(qz + r - 1, _height - 1);
        var left = qx - r;
        var right = qx + r;
        if (left >= 0 && left < _width)
        {
            for (var cz = z0; cz <= z1; cz++) VisitCell(left, cz, ref visitor);
        }
        if (right >= 0 && right < _width)
        {
            for (var cz = z0; cz <= z1; cz++) VisitCell(right, cz, ref visitor);
        }
    }

    private void VisitCell<T>(int cx, int cz, ref T visitor) where T : struct, IGridVisitor
    {
        if (cx < 0 || cx >= _width || cz < 0 || cz >= _height) return;
        var cell = cz * _width + cx;
        var end = _start[cell + 1];
        for (var i = _start[cell]; i < end; i++) visitor.Visit(_items[i]);
    }

    private void Cells(float x0, float z0, float x1, float z1, out int cx0, out int cz0, out int cx1, out int cz1)
    {
        cx0 = FillCell((x0 - _minX) / _cell, _width);
        cx1 = FillCell((x1 - _minX) / _cell, _width);
        cz0 = FillCell((z0 - _minZ) / _cell, _height);
        cz1 = FillCell((z1 - _minZ) / _cell, _height);
    }

    private static int FillCell(float cell, int count) => Math.Clamp((int)MathF.Floor(cell), 0, count - 1);

    private static int QueryCell(float cell)
    {
        if (float.IsNaN(cell)) return 0;
        return (int)Math.Clamp(MathF.Floor(cell), -CellLimit, CellLimit);
    }
}
