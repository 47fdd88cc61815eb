using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Content.Effects;

/// <summary>Sets every blast key off across the road, one after another, and starts over.</summary>
public sealed class BlastShowroomDriver : Behaviour
{
    public float interval = 0.25f;
    public List<Transform> posts = new();

    private float untilNext;
    private int next;

    protected override void Start()
    {
        // The posts stand round the molotov's spot.
        var at = Spot(Array.FindIndex(BlastCatalog.All, s => s.Type == GrenadeManager.GrenadeType.Molotov));
        for (int i = 0; i < posts.Count; i++) posts[i].position = at + new Vector3(-2f + 2f * i, 1f, 2.5f);
    }

    protected override void Update()
    {
        untilNext -= Time.deltaTime;
        if (untilNext > 0f) return;
        untilNext = interval;
        var manager = ExplosionManager.instance;
        if (!IsAlive(manager)) return;
        var blast = BlastCatalog.All[next];
        manager!.ExplodeOne(Spot(next), GrenadeTypeNames.Of(blast.Type), blast.Type == GrenadeManager.GrenadeType.ClusterSplit ? 0.3f : 1f);
        next = (next + 1) % BlastCatalog.All.Length;
    }

    // Small blasts in front, the two nukes far behind.
    private static Vector3 Spot(int i)
    {
        var blast = BlastCatalog.All[i];
        if (blast.Look == BlastLook.Nuke) return new Vector3(blast.Type == GrenadeManager.GrenadeType.Nuke ? -25f : 25f, 0.2f, 25f);
        int row = i < 6 ? 0 : 1;
        int col = row == 0 ? i : i - 6;
        return new Vector3(-20f + col * 8f, 0.2f, row * 8f - 6f);
    }
}
