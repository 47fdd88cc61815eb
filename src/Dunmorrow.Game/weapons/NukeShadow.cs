using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// The shadow under a falling nuke: it sits where a ray from the nuke down the shadow's own axis meets
/// the ground, large when the nuke is low and small when it is high. It shows only while the nuke is
/// in play (its model drawn) and the ray finds ground within <see cref="MaxRayDistance"/> below it.
/// While no nuke flies the shadow stays hidden where it was and casts nothing: the pooled nukes wait
/// in the scene all game long.
/// </summary>
public class NukeShadow : Behaviour
{
    private const int HitCapacity = 8;

    public GameObject? Nuke;

    /// <summary>The height above the shadow at which it is smallest.</summary>
    public float ScaleDist = 20f;

    public Vector3 MinScale = new(0.25f, 0.25f, 0.25f);
    public Vector3 MaxScale = new(2f, 2f, 2f);

    /// <summary>How far below the nuke ground is looked for. Nukes drop from 14 above the truck; a
    /// shadow 100 down would be a speck, so ground further away counts as none.</summary>
    public float MaxRayDistance = 100f;

    private readonly RaycastHit[] hits = new RaycastHit[HitCapacity];
    private Renderer[] shadowRenderers = [];
    private Renderer[] nukeRenderers = [];
    private GameObject? rendererSource;
    private bool shown = true;

    protected override void Awake() => shadowRenderers = GetComponentsInChildren<Renderer>(true);

    protected override void LateUpdate()
    {
        if (!IsAlive(Nuke) || !Nuke!.activeInHierarchy)
        {
            Show(false);
            return;
        }

        if (!ReferenceEquals(rendererSource, Nuke))
        {
            rendererSource = Nuke;
            nukeRenderers = Nuke.GetComponentsInChildren<Renderer>(true);
        }
        if (!NukeIsDrawn())
        {
            Show(false);
            return;
        }

        var origin = Nuke.transform.position;
        var down = -transform.up;
        int n = Physics.RaycastNonAlloc(origin, down, hits, MaxRayDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        int best = -1;
        for (int i = 0; i < n; i++)
        {
            var c = hits[i].collider;
            if (c is null || c.transform.IsChildOf(Nuke.transform)) continue;
            if (best < 0 || hits[i].distance < hits[best].distance) best = i;
        }

        if (best < 0)
        {
            Show(false);
            return;
        }

        transform.position = hits[best].point;
        float height = MathF.Abs(origin.Y - transform.position.Y);
        float t = ScaleDist > 0f ? Math.Clamp(height / ScaleDist, 0f, 1f) : (height > 0f ? 1f : 0f);
        transform.localScale = MaxScale + (MinScale - MaxScale) * t;
        Show(true);
    }

    private bool NukeIsDrawn()
    {
        foreach (var r in nukeRenderers)
        {
            if (IsAlive(r) && r.enabled) return true;
        }

        return false;
    }

    private void Show(bool visible)
    {
        if (visible == shown) return;
        shown = visible;
        foreach (var r in shadowRenderers)
        {
            if (IsAlive(r)) r.enabled = visible;
        }
    }
}
