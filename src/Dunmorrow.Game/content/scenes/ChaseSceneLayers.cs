using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Scenes;

/// <summary>The layers of the game scene: pooled tiles wait on "Ignore", tiles on the road are on
/// "GroundPhysx", the sky is drawn by its own camera from "Sky", coin drops fly on "Drops", and the
/// parts of dead bears tumble on "Wreck" (see <see cref="Enemies.Wreckage"/>).</summary>
public static class ChaseSceneLayers
{
    public const int Ignore = 8;
    public const int GroundPhysx = 9;
    public const int Sky = 10;
    public const int Drops = 12;
    public const int Wreck = 13;

    public static void Define()
    {
        Layers.Define(Ignore, "Ignore");
        Layers.Define(GroundPhysx, "GroundPhysx");
        Layers.Define(Sky, "Sky");
        Layers.Define(Drops, "Drops");
        Layers.Define(Wreck, "Wreck");
    }

    /// <summary>Coin drops are decoration that lands on the road: they meet nothing else, so they are
    /// not paired with every bear of a crowd they fly out of.</summary>
    public static void KeepDropsOnTheRoad()
    {
        for (int i = 0; i < 32; i++) Physics.IgnoreLayerCollision(Drops, i, i != GroundPhysx);
    }
}
