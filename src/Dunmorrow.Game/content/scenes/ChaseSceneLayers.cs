using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Scenes;

/// <summary>The layers of the game scene: pooled tiles wait on "Ignore", tiles on the road are on
/// "GroundPhysx", and the sky is drawn by its own camera from "Sky".</summary>
public static class ChaseSceneLayers
{
    public const int Ignore = 8;
    public const int GroundPhysx = 9;
    public const int Sky = 10;

    public static void Define()
    {
        Layers.Define(Ignore, "Ignore");
        Layers.Define(GroundPhysx, "GroundPhysx");
        Layers.Define(Sky, "Sky");
    }
}
