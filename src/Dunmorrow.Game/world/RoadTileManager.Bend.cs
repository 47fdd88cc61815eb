using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

public partial class RoadTileManager
{
    private readonly List<Renderer> rendererBuffer = new();

    /// <summary>
    /// Registers the materials of every renderer under the object with the world bend, except those of
    /// objects named "...Sphere..." (skies stay round). The tiles share their materials, so each is
    /// registered once and copies stay in one instanced group: the draw calls do not grow with the
    /// number of tiles. Objects made during play (a grown pool's tile, a cover, a stone) go through here
    /// too, so nothing on the road stays straight.
    /// </summary>
    public void RegisterBendyMaterials(GameObject root)
    {
        if (!EngineObject.IsAlive(turnMgr)) return;
        rendererBuffer.Clear();
        root.GetComponentsInChildren(true, rendererBuffer);
        foreach (var r in rendererBuffer)
        {
            if (r.name.Contains("Sphere", StringComparison.Ordinal)) continue;
            var shared = r.sharedMaterials;
            for (int i = 0; i < shared.Length; i++) turnMgr!.AddBendyMat(shared[i]);
        }
        rendererBuffer.Clear();
    }

    /// <summary>Takes the materials of every renderer under the object (not "...Sphere...") off the bend.</summary>
    public void UnregisterBendyMaterials(GameObject root)
    {
        if (!EngineObject.IsAlive(turnMgr)) return;
        rendererBuffer.Clear();
        root.GetComponentsInChildren(true, rendererBuffer);
        foreach (var r in rendererBuffer)
        {
            if (r.name.Contains("Sphere", StringComparison.Ordinal)) continue;
            var shared = r.sharedMaterials;
            for (int i = 0; i < shared.Length; i++) turnMgr!.RemoveBendyMat(shared[i]);
        }
        rendererBuffer.Clear();
    }
}
