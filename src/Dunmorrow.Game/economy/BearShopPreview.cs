using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// The outfit shop's preview heads: one small stage far below the world, where a bear head per button
/// sits on the grid's layout, seen by one orthographic camera that draws into a texture the grid shows
/// under its labels. The camera only draws while the shop shows.
/// </summary>
public class BearShopPreview : Behaviour
{
    /// <summary>Far below the road, beyond the game camera's far plane.</summary>
    public static readonly Vector3 StageOrigin = new(0f, -4000f, 0f);

    /// <summary>World units per interface pixel on the stage.</summary>
    public const float UnitsPerPixel = 0.01f;

    public Camera? previewCamera;
    public Transform? stage;
    public int columns = 6;
    public float cellWidth = 186f;
    public float cellHeight = 134f;
    public int gridWidth = 1116;
    public int gridHeight = 536;
    /// <summary>Where a head sits in its cell, in interface pixels from the cell's centre.</summary>
    public Vector2 headOffset = new(0f, -8f);
    /// <summary>Builds one head under the stage: its renderer and its accessory socket.</summary>
    public Func<Transform, (Renderer head, Transform locator)>? makeHead;

    /// <summary>Gives the button of the index its own head, placed on its cell.</summary>
    public void Attach(BearShopButton button, int index)
    {
        if (makeHead is null || !IsAlive(stage)) return;
        var (head, locator) = makeHead(stage!);
        int col = index % columns, row = index / columns;
        float x = (-gridWidth / 2f) + (col + 0.5f) * cellWidth + headOffset.X;
        float y = (gridHeight / 2f) - (row + 0.5f) * cellHeight + headOffset.Y;
        // The camera looks back along -z, so the stage's +x is the picture's left.
        head.transform.localPosition = new Vector3(-x * UnitsPerPixel, y * UnitsPerPixel, 0f);
        button.head = head;
        button.headLocator = locator;
    }

    protected override void OnEnable()
    {
        if (IsAlive(previewCamera)) previewCamera!.enabled = true;
    }

    protected override void OnDisable()
    {
        if (IsAlive(previewCamera)) previewCamera!.enabled = false;
    }
}
