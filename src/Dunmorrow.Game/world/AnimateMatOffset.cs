using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>Scrolls a material's texture sideways (water, conveyor, sky bands): the offset climbs at
/// <see cref="rate"/> texture widths per second of game time and jumps back to 0 once it passes 1.</summary>
public class AnimateMatOffset : Behaviour
{
    /// <summary>The material that scrolls. Before the first frame the component swaps it for its own
    /// copy, so other objects sharing the material keep still.</summary>
    public Material? mat;

    public Vector2 offset;

    public string materialTextureName = "_MainTex";

    public float rate = 0.3f;

    protected override void Start()
    {
        if (mat is not null) mat = new Material(mat);
    }

    protected override void LateUpdate()
    {
        float x = offset.X + (rate * Time.deltaTime);
        if (x > 1f) x = 0f;
        offset.X = x;
        mat?.SetTextureOffset(materialTextureName, offset);
    }
}
