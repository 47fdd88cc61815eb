using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>A roadside decoration inside a tile template, with its size class.</summary>
public class Tree : Behaviour
{
    public enum TreeSize
    {
        BIG = 0,
        MED = 1,
        SMALL = 2,
        PYLON = 3,
    }

    public TreeSize treeSize;
    public float offset = 5f;
}
