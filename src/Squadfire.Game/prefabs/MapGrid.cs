using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// Builds a <see cref="GridBlock"/>: wall cells merged into as few wall boxes as the grid allows (each the full
/// height), doorways with their lintels, and the pieces its letters stand for at the cells' centres.
/// </summary>
public static class MapGrid
{
    /// <summary>Where cell (column, row) of a grid has its centre on the map.</summary>
    public static Vector2 CellCentre(GridBlock g, int column, int row) =>
        new(g.X0 + (column + 0.5f) * g.Cell, g.Z0 - (row + 0.5f) * g.Cell);

    /// <summary>The character at (column, row), a space outside the grid.</summary>
    public static char At(GridBlock g, int column, int row) =>
        row >= 0 && row < g.Rows.Count && column >= 0 && column < g.Rows[row].Length ? g.Rows[row][column] : ' ';

    /// <summary>Wall rectangles (column, row, columns wide, rows deep) covering every cell of <paramref name="what"/>.</summary>
    public static List<(int C, int R, int W, int H)> Rectangles(GridBlock g, char what)
    {
        int rows = g.Rows.Count, cols = g.Rows.Max(r => r.Length);
        var used = new bool[cols, rows];
        var boxes = new List<(int, int, int, int)>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                if (used[c, r] || At(g, c, r) != what) continue;
                int w = 1;
                while (c + w < cols && !used[c + w, r] && At(g, c + w, r) == what) w++;
                int h = 1;
                while (r + h < rows && Enumerable.Range(c, w).All(x => !used[x, r + h] && At(g, x, r + h) == what)) h++;
                // A lone run one cell wide goes down the column instead when that is longer.
                if (w == 1)
                {
                    int down = 1;
                    while (r + down < rows && !used[c, r + down] && At(g, c, r + down) == what) down++;
                    h = down;
                }
                for (int y = r; y < r + h; y++)
                    for (int x = c; x < c + w; x++) used[x, y] = true;
                boxes.Add((c, r, w, h));
            }
        return boxes;
    }

    public static void Build(MapKit kit, GridBlock g)
    {
        var group = kit.Group("Walls");
        var wall = kit.Surface(g.WallSurface, 1);
        foreach (var (c, r, w, h) in Rectangles(g, '#'))
        {
            var centre = new Vector3(g.X0 + (c + w / 2f) * g.Cell, g.Height / 2f, g.Z0 - (r + h / 2f) * g.Cell);
            var go = kit.Solid(group, "Wall", wall, centre, new Vector3(w * g.Cell, g.Height, h * g.Cell));
            if (Math.Max(w, h) * g.Cell >= 8f) kit.Bake(go);
        }
        foreach (var (c, r, w, h) in Rectangles(g, 'X'))
        {
            var centre = new Vector3(g.X0 + (c + w / 2f) * g.Cell, 0.55f, g.Z0 - (r + h / 2f) * g.Cell);
            var size = new Vector3(w * g.Cell, 1.1f, h * g.Cell);
            // A low wall is a parapet of sandbag-thick brick along the longer side of its cells.
            if (w >= h) size.Z = 0.5f; else size.X = 0.5f;
            kit.Solid(kit.Group("Cover"), "Low Wall", kit.Surface(Surfaces.Brick, 2), centre, size);
        }
        for (int r = 0; r < g.Rows.Count; r++)
            for (int c = 0; c < g.Rows[r].Length; c++)
            {
                var at = CellCentre(g, c, r);
                int hash = c * 31 + r * 17;
                switch (At(g, c, r))
                {
                    case '=':
                        Door(kit, group, wall, g, c, r, at);
                        break;
                    case 'P':
                        MapPieces.Build(kit, new Pillar(at.X, at.Y, g.Height, 0.8f, Surfaces.Concrete));
                        break;
                    case 'S':
                        bool alongZ = At(g, c - 1, r) == '#' || At(g, c + 1, r) == '#';
                        MapPieces.Build(kit, new Shelf(at.X, at.Y, alongZ ? 90f : 0f));
                        break;
                    case 'C':
                        MapPieces.Build(kit, new CrateStack(at.X - 0.5f, at.Y - 0.5f, hash % 40, 2 + hash % 4));
                        break;
                    case 'B':
                        MapPieces.Build(kit, new Barrels(at.X, at.Y - 0.4f, 2 + hash % 3));
                        break;
                    case 'L':
                        MapPieces.Build(kit, new Lamp(at.X, at.Y, g.Height, LampKind.Ceiling, 9f));
                        break;
                }
            }
    }

    // A doorway cell: the opening runs across the wall its neighbours make; the lintel fills the cell above it.
    private static void Door(MapKit kit, Transform group, Material wall, GridBlock g, int c, int r, Vector2 at)
    {
        bool wallAlongX = At(g, c - 1, r) == '#' || At(g, c + 1, r) == '#';
        const float doorHeight = 2.3f;
        var frame = new GameObject(group.Engine, "Doorway");
        frame.Transform.SetParent(group, false);
        frame.Transform.LocalPosition = new Vector3(at.X, 0f, at.Y);
        // The doorway helper lays its wall along local Z; a wall running along X turns it a quarter.
        frame.Transform.LocalRotation = VectorMath.Euler(0f, wallAlongX ? 90f : 0f, 0f);
        MapPieces.Doorway(kit, frame.Transform, wall, 0f, g.Cell * 0.8f, doorHeight, g.Height, g.Cell);
        // The cell's edges either side of the opening.
        float post = g.Cell * 0.1f;
        kit.Solid(frame.Transform, "Door Post", wall, new Vector3(0f, g.Height / 2f, -g.Cell / 2f + post / 2f), new Vector3(g.Cell, g.Height, post));
        kit.Solid(frame.Transform, "Door Post", wall, new Vector3(0f, g.Height / 2f, g.Cell / 2f - post / 2f), new Vector3(g.Cell, g.Height, post));
    }
}
