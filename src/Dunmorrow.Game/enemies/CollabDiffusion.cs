using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// The pursuit grid that spreads bears across the road: 9 rows of 1.5 m across it (answers within 6 m
/// of the centre line) and 50 columns of 1.5 m behind the truck (75 m). Two scent sources at the truck,
/// one lane either side of the centre, spread by neighbour averaging every frame; a cell a pursuer stands
/// in is forced to no scent, so a bear behind another is drawn into a different lane. The centre lane
/// averages at 0.12 instead of a quarter, so bears keep to the lanes either side of it. Cells are in the
/// grid object's own frame: it rides with the truck, local x along the road, local z across it.
/// </summary>
public partial class CollabDiffusion : Behaviour
{
    /// <summary>One cell: x is the row (across the road, 0 to 8), y the column (behind the origin, 0 to 49).</summary>
    public struct GridCoord
    {
        public int x;
        public int y;

        public GridCoord(int x, int y)
        {
            this.x = x;
            this.y = y;
        }

        /// <summary>The answer for a position outside the grid.</summary>
        public static readonly GridCoord Outside = new(int.MaxValue, int.MaxValue);

        public readonly bool IsOutside => x == int.MaxValue && y == int.MaxValue;
    }

    public const int gridWidth = 9;
    public const int gridLength = 50;

    public static CollabDiffusion? instance;

    public float cellSize = 1.5f;
    public float maxScent = 1000f;
    public float startXTileCenter = -6f;
    public float startXTileEdge = -6.75f;

    /// <summary>Scent per cell. The extra column 50 is never addressed by position: it stays 0 and only
    /// serves as the right-hand neighbour of column 49.</summary>
    public float[,] diffusionGrid = new float[gridWidth, gridLength + 1];

    /// <summary>1 where a pursuer blocks the cell.</summary>
    public int[,] enemyGrid = new int[gridWidth, gridLength + 1];

    public bool showVisualization;
    public bool completelyDisabled;
    public GameObject? visualizerPrefab;
    public int lastTargetX;

    /// <summary>The cells each registered agent blocks.</summary>
    public readonly Dictionary<GameObject, List<GridCoord>> pursuersToCoords = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        diffusionGrid[3, 0] = maxScent;
        diffusionGrid[5, 0] = maxScent;
        startXTileCenter = -4f * cellSize;
        startXTileEdge = -4.5f * cellSize;
        if (showVisualization) BuildVisualization();
    }

    protected override void Update()
    {
        if (completelyDisabled) return;
        ComputeDiffusion();
        if (showVisualization) VisualDiffusion();
    }

    /// <summary>
    /// One pass, in place, rows 1 to 7 and columns 1 to 49 in increasing order: a cell becomes the
    /// average of its four neighbours (left and upper already hold this pass's values), the centre lane
    /// 0.12 of their sum; the outer rows stand in for their missing neighbour with the right-hand one.
    /// A blocked cell ends with no scent. Rows 0 and 8 and column 0 are never updated.
    /// </summary>
    public void ComputeDiffusion()
    {
        var g = diffusionGrid;
        for (int r = 1; r < gridWidth - 1; r++)
        {
            for (int c = 1; c < gridLength; c++)
            {
                float left = g[r, c - 1];
                float right = g[r, c + 1];
                float up = g[r - 1, c];
                float down = g[r + 1, c];
                float value = r switch
                {
                    1 => (left + 2f * right + down) / 4f,
                    4 => (left + right + up + down) * 0.12f,
                    7 => (left + 2f * right + up) / 4f,
                    _ => (left + right + up + down) / 4f,
                };
                g[r, c] = enemyGrid[r, c] == 1 ? 0f : value;
            }
        }
    }

    /// <summary>The cell of a position in the grid's own frame, or <see cref="GridCoord.Outside"/>.</summary>
    public GridCoord GridCellForPosition(Vector3 localPos)
    {
        int row = -1;
        for (int r = 0; r < gridWidth; r++)
        {
            if (localPos.Z < startXTileEdge + cellSize * (r + 1))
            {
                row = r;
                break;
            }
        }
        int column = -1;
        for (int c = 0; c < gridLength; c++)
        {
            if (-localPos.X < cellSize * (c + 1))
            {
                column = c;
                break;
            }
        }
        return row < 0 || column < 0 ? GridCoord.Outside : new GridCoord(row, column);
    }

    /// <summary>
    /// Blocks the agent's cell (and its extra offsets, rows first then columns, those that stay inside
    /// the grid) in place of the cells it blocked before, and returns the centre of the best cell among
    /// its own and its four neighbours in the grid's frame; the zero vector when it is outside the answer
    /// area (ahead of the truck, more than 75 m behind, more than 6 m to a side, or in an outer row).
    /// Ties keep the earlier candidate: the own cell, then up, left, down, right.
    /// </summary>
    public Vector3 UpdatePursuingAgent(GameObject agent, List<Vector2>? alsoBlockOffsets)
    {
        if (completelyDisabled) return Vector3.Zero;
        ClearPursuersFromEnemyGrid(agent);
        var p = transform.InverseTransformPoint(agent.transform.position);
        if (p.X > 0f || p.X < -gridLength * cellSize || p.Z < -4f * cellSize || p.Z > 4f * cellSize) return Vector3.Zero;
        var cell = GridCellForPosition(p);
        if (cell.IsOutside) return Vector3.Zero;

        if (!pursuersToCoords.TryGetValue(agent, out var cells))
        {
            cells = new List<GridCoord>(4);
            pursuersToCoords[agent] = cells;
        }
        cells.Clear();
        cells.Add(cell);
        enemyGrid[cell.x, cell.y] = 1;
        if (alsoBlockOffsets is not null)
        {
            foreach (var offset in alsoBlockOffsets)
            {
                float rx = cell.x + offset.X;
                float cy = cell.y + offset.Y;
                if (rx < 0f || rx > gridWidth - 1 || cy < 0f || cy > gridLength - 1) continue;
                var extra = new GridCoord(cell.x + (int)offset.X, cell.y + (int)offset.Y);
                enemyGrid[extra.x, extra.y] = 1;
                cells.Add(extra);
            }
        }

        if (cell.x == 0 || cell.x == gridWidth - 1) return Vector3.Zero;
        var best = cell;
        float bestScent = diffusionGrid[cell.x, cell.y];
        Consider(cell.x - 1, cell.y, ref best, ref bestScent);
        if (cell.y > 0) Consider(cell.x, cell.y - 1, ref best, ref bestScent);
        Consider(cell.x + 1, cell.y, ref best, ref bestScent);
        Consider(cell.x, cell.y + 1, ref best, ref bestScent);
        lastTargetX = best.x;
        return new Vector3(-1.5f * best.y, 0f, startXTileCenter + 1.5f * best.x);
    }

    private void Consider(int row, int column, ref GridCoord best, ref float bestScent)
    {
        float scent = diffusionGrid[row, column];
        if (!(scent > bestScent)) return;
        best = new GridCoord(row, column);
        bestScent = scent;
    }

    /// <summary>The agent's blocked cells are unblocked and the agent forgotten; nothing for an unknown one.</summary>
    public void RemovePursuingAgent(GameObject agent)
    {
        if (agent is null || !pursuersToCoords.ContainsKey(agent)) return;
        ClearPursuersFromEnemyGrid(agent);
        pursuersToCoords.Remove(agent);
    }

    /// <summary>Unblocks every cell in the agent's list; the list itself stays.</summary>
    public void ClearPursuersFromEnemyGrid(GameObject agent)
    {
        if (!pursuersToCoords.TryGetValue(agent, out var cells)) return;
        foreach (var c in cells) enemyGrid[c.x, c.y] = 0;
    }

    /// <summary>A new run: every agent forgotten and nothing blocked. The scent is left as it is.</summary>
    public void Reset()
    {
        CallJournal.Record("CollabDiffusion.Reset");
        pursuersToCoords.Clear();
        for (int r = 0; r < gridWidth; r++)
            for (int c = 0; c < gridLength; c++) enemyGrid[r, c] = 0;
    }
}
