using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Enemies;

/// <summary>One tile of the pursuit grid's developer view: which cell it shows and what it showed last.</summary>
public class CollabDiffusionVisTile : Behaviour
{
    public int x;
    public int y;
    public Vector3 localPos;
    public Color c;
    public float scent;
}

public partial class CollabDiffusion
{
    /// <summary>The tiles of the developer view, by row and column.</summary>
    public MeshFilter?[,] visualizationGrid = new MeshFilter?[gridWidth, gridLength];

    /// <summary>Tile colours already made, by the scent written with five decimals.</summary>
    public readonly Dictionary<string, Color32[]> scentToColors = new(StringComparer.Ordinal);

    /// <summary>Builds the 9 x 50 tiles of the developer view under the grid, 0.75 below it.</summary>
    private void BuildVisualization()
    {
        if (visualizerPrefab is null)
        {
            Log.Warning("CollabDiffusion: the developer view is on but there is no tile template");
            return;
        }
        for (int r = 0; r < gridWidth; r++)
        {
            for (int col = 0; col < gridLength; col++)
            {
                var at = new Vector3(-cellSize * col, -0.75f, startXTileCenter + cellSize * r);
                var go = Instantiate(visualizerPrefab, transform);
                go.name = "Visualization at " + r.ToString(CultureInfo.InvariantCulture) + "," + col.ToString(CultureInfo.InvariantCulture);
                go.transform.localPosition = at;
                var tile = go.GetComponent<CollabDiffusionVisTile>() ?? go.AddComponent<CollabDiffusionVisTile>();
                tile.x = r;
                tile.y = col;
                tile.localPos = at;
                visualizationGrid[r, col] = go.GetComponent<MeshFilter>();
            }
        }
    }

    /// <summary>Colours each tile by its cell's scent: (1, s, s) with s = (scent / maxScent)^0.1, white
    /// where the scent is strongest. The tiles are rebuilt when the first one has gone.</summary>
    public void VisualDiffusion()
    {
        if (!EngineObject.IsAlive(visualizationGrid[0, 0])) BuildVisualization();
        for (int r = 0; r < gridWidth; r++)
        {
            for (int col = 0; col < gridLength; col++)
            {
                var filter = visualizationGrid[r, col];
                if (!EngineObject.IsAlive(filter)) continue;
                var mesh = filter!.mesh;
                if (mesh is null) continue;
                float scent = diffusionGrid[r, col];
                string key = scent.ToString("0.00000", CultureInfo.InvariantCulture);
                if (!scentToColors.TryGetValue(key, out var colours) || colours.Length != mesh.vertexCount)
                {
                    float s = MathF.Pow(MathF.Max(0f, scent / maxScent), 0.1f);
                    colours = new Color32[mesh.vertexCount];
                    Array.Fill(colours, (Color32)new Color(1f, s, s, 1f));
                    scentToColors[key] = colours;
                }
                mesh.colors32 = colours;
                var tile = filter.GetComponent<CollabDiffusionVisTile>();
                if (tile is null) continue;
                tile.x = r;
                tile.y = col;
                tile.c = colours.Length > 0 ? new Color(colours[0].r / 255f, colours[0].g / 255f, colours[0].b / 255f, 1f) : default;
                tile.scent = scent;
            }
        }
    }
}
