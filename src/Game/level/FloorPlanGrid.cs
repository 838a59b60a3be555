using Engine;

/// <summary>
/// The cells of a house floor plan, x east and z north from the south-west corner (the plan's last row is
/// z = 0), with the merges the house is built from: wall runs, doorway runs and floor rectangles.
/// </summary>
public sealed class FloorPlanGrid
{
    private readonly FloorPlanCell[] _cells;

    private FloorPlanGrid(int columns, int rows, FloorPlanCell[] cells)
    {
        Columns = columns;
        Rows = rows;
        _cells = cells;
    }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>The cell at (x, z); outside the plan everything is outside.</summary>
    public FloorPlanCell At(int x, int z) =>
        x < 0 || z < 0 || x >= Columns || z >= Rows ? FloorPlanCell.Outside : _cells[z * Columns + x];

    /// <summary>
    /// Reads the rows as written, north first. <paramref name="classify"/> tells what a character is, or null
    /// for one the legend does not know. Throws <see cref="SceneExpansionException"/> naming the row and column.
    /// </summary>
    public static FloorPlanGrid Parse(IReadOnlyList<string> rows, Func<char, FloorPlanCellKind?> classify)
    {
        if (rows.Count == 0) throw new SceneExpansionException("plan", "the plan has no rows");
        int columns = rows[0].Length;
        if (columns == 0) throw new SceneExpansionException("plan[0]", "row 1 is empty");
        var cells = new FloorPlanCell[columns * rows.Count];
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            if (row.Length != columns)
            {
                throw new SceneExpansionException($"plan[{r}]", $"row {r + 1} is {row.Length} cells long but row 1 is {columns}; pad it with spaces");
            }
            int z = rows.Count - 1 - r;
            for (int x = 0; x < columns; x++)
            {
                var kind = classify(row[x])
                    ?? throw new SceneExpansionException($"plan[{r}]", $"row {r + 1}, column {x + 1}: '{row[x]}' is not a room, wall or doorway of the legend");
                cells[z * columns + x] = new FloorPlanCell(kind, row[x]);
            }
        }
        var grid = new FloorPlanGrid(columns, rows.Count, cells);
        grid.CheckDoorways();
        return grid;
    }

    /// <summary>The plan's row number as written (1 is the north row) of grid line z, for messages.</summary>
    public int RowNumber(int z) => Rows - z;

    /// <summary>
    /// Wall cells merged into straight runs: rows first, then columns. A cell with a wall neighbour of its
    /// style along a line belongs to that line's run; a wall cell alone both ways is a run of one along x, and
    /// a wall cell at the end of a doorway is a run of one along the doorway, so every opening is exactly as
    /// wide as its cells. Runs along x are split where <paramref name="isLow"/> changes, so a run is drawn at
    /// one height.
    /// </summary>
    public List<WallRun> WallRuns(Func<int, int, bool> isLow)
    {
        var runs = new List<WallRun>();
        for (int z = 0; z < Rows; z++)
        {
            int x = 0;
            while (x < Columns)
            {
                var cell = At(x, z);
                if (!cell.IsWall) { x++; continue; }
                bool low = isLow(x, z);
                int last = x;
                while (At(last + 1, z) is { IsWall: true } next && next.Symbol == cell.Symbol && isLow(last + 1, z) == low) last++;
                // A single cell stays in its row unless a column run carries it (a cut at a height change still
                // needs drawing); beside a doorway it is a stub out to the doorway's edge.
                bool inRow = last > x || SameWall(x, z, x - 1, z) || SameWall(x, z, x + 1, z);
                bool inColumn = SameWall(x, z, x, z - 1) || SameWall(x, z, x, z + 1);
                if (inRow || !inColumn || IsDoorway(x - 1, z) || IsDoorway(x + 1, z))
                {
                    runs.Add(new WallRun(cell.Symbol, true, z, x, last, low, IsDoorway(x - 1, z), IsDoorway(last + 1, z)));
                }
                x = last + 1;
            }
        }
        for (int x = 0; x < Columns; x++)
        {
            int z = 0;
            while (z < Rows)
            {
                var cell = At(x, z);
                if (!cell.IsWall) { z++; continue; }
                int last = z;
                while (At(x, last + 1) is { IsWall: true } next && next.Symbol == cell.Symbol) last++;
                if (last > z || IsDoorway(x, z - 1) || IsDoorway(x, z + 1)) runs.Add(new WallRun(cell.Symbol, false, x, z, last, false, IsDoorway(x, z - 1), IsDoorway(x, last + 1)));
                z = last + 1;
            }
        }
        return runs;
    }

    /// <summary>Doorway cells merged along their wall line, in plan order.</summary>
    public List<DoorwayRun> DoorwayRuns()
    {
        var runs = new List<DoorwayRun>();
        var seen = new bool[_cells.Length];
        for (int z = Rows - 1; z >= 0; z--)
        {
            for (int x = 0; x < Columns; x++)
            {
                if (seen[z * Columns + x] || !IsDoorway(x, z)) continue;
                char symbol = At(x, z).Symbol;
                bool alongX = DoorwayLine(x, z, alongX: true);
                int first, last;
                if (alongX)
                {
                    first = last = x;
                    while (At(last + 1, z).Kind == FloorPlanCellKind.Doorway && At(last + 1, z).Symbol == symbol) last++;
                    for (int i = first; i <= last; i++) seen[z * Columns + i] = true;
                    runs.Add(new DoorwayRun(symbol, true, z, first, last));
                }
                else
                {
                    first = last = z;
                    while (At(x, first - 1).Kind == FloorPlanCellKind.Doorway && At(x, first - 1).Symbol == symbol) first--;
                    for (int i = first; i <= last; i++) seen[i * Columns + x] = true;
                    runs.Add(new DoorwayRun(symbol, false, x, first, last));
                }
            }
        }
        return runs;
    }

    /// <summary>
    /// The floor of each room as few rectangles on the half-cell grid (two by two per cell). Room cells are
    /// the room's; each quarter of a wall or doorway cell belongs to the room beside it (across x first,
    /// then across z, then diagonally), so floors run under the walls and meet at their middle lines.
    /// </summary>
    public List<(char Room, GridRect Rect)> FloorRectangles()
    {
        int w = Columns * 2, d = Rows * 2;
        var owner = new char[w * d];
        for (int z = 0; z < Rows; z++)
        {
            for (int x = 0; x < Columns; x++)
            {
                var cell = At(x, z);
                for (int j = 0; j < 2; j++)
                {
                    for (int i = 0; i < 2; i++)
                    {
                        owner[(2 * z + j) * w + 2 * x + i] = cell.Kind switch
                        {
                            FloorPlanCellKind.Room => cell.Symbol,
                            FloorPlanCellKind.Outside => '\0',
                            _ => QuarterOwner(x, z, i == 0 ? -1 : 1, j == 0 ? -1 : 1),
                        };
                    }
                }
            }
        }
        var result = new List<(char, GridRect)>();
        var taken = new bool[owner.Length];
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                char room = owner[z * w + x];
                if (room == '\0' || taken[z * w + x]) continue;
                int width = 1;
                while (x + width < w && owner[z * w + x + width] == room && !taken[z * w + x + width]) width++;
                int depth = 1;
                while (z + depth < d && RowFree(owner, taken, w, x, z + depth, width, room)) depth++;
                for (int dz = 0; dz < depth; dz++)
                {
                    for (int dx = 0; dx < width; dx++) taken[(z + dz) * w + x + dx] = true;
                }
                result.Add((room, new GridRect(x, z, width, depth)));
            }
        }
        return result;
    }

    private static bool RowFree(char[] owner, bool[] taken, int w, int x, int z, int width, char room)
    {
        for (int dx = 0; dx < width; dx++)
        {
            int i = z * w + x + dx;
            if (owner[i] != room || taken[i]) return false;
        }
        return true;
    }

    private char QuarterOwner(int x, int z, int dx, int dz)
    {
        if (At(x + dx, z) is { Kind: FloorPlanCellKind.Room } across) return across.Symbol;
        if (At(x, z + dz) is { Kind: FloorPlanCellKind.Room } up) return up.Symbol;
        if (At(x + dx, z + dz) is { Kind: FloorPlanCellKind.Room } diagonal) return diagonal.Symbol;
        return '\0';
    }

    private bool SameWall(int x, int z, int nx, int nz) => At(nx, nz) is { IsWall: true } n && n.Symbol == At(x, z).Symbol;

    private bool IsDoorway(int x, int z) => At(x, z).Kind == FloorPlanCellKind.Doorway;

    /// <summary>Whether the doorway run through (x, z) along this axis has wall cells at both ends.</summary>
    private bool DoorwayLine(int x, int z, bool alongX)
    {
        int dx = alongX ? 1 : 0, dz = alongX ? 0 : 1;
        int ax = x, az = z;
        while (IsDoorway(ax - dx, az - dz)) { ax -= dx; az -= dz; }
        int bx = x, bz = z;
        while (IsDoorway(bx + dx, bz + dz)) { bx += dx; bz += dz; }
        return At(ax - dx, az - dz).IsWall && At(bx + dx, bz + dz).IsWall;
    }

    private void CheckDoorways()
    {
        for (int z = 0; z < Rows; z++)
        {
            for (int x = 0; x < Columns; x++)
            {
                if (!IsDoorway(x, z) || DoorwayLine(x, z, alongX: true) || DoorwayLine(x, z, alongX: false)) continue;
                throw new SceneExpansionException(
                    $"plan[{Rows - 1 - z}]",
                    $"row {RowNumber(z)}, column {x + 1}: a doorway must sit in a wall line, with wall cells at both ends of the opening");
            }
        }
    }
}
