using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Effects;

/// <summary>The flame that burning objects show ("burnParticles") and the fire sources that use it.</summary>
public static class FireContent
{
    /// <summary>The resource path of the flame template.</summary>
    public const string FlamePath = "Effects/burnParticles";

    /// <summary>Seconds one flame burns before it goes back to its pool (a repeated burn restarts it).</summary>
    public const float FlameSeconds = 4.5f;

    public static void Register(ResourceRegistry resources)
    {
        if (!resources.IsRegistered(FlamePath)) resources.Register(FlamePath, BuildFlame);
    }

    /// <summary>The flame template of the running host, registered on first use.</summary>
    public static ParticleHelper? FlameTemplate()
    {
        var host = EngineHost.RequireCurrent();
        Register(host.Resources);
        return host.Resources.Load<ParticleHelper>(FlamePath);
    }

    /// <summary>
    /// Adds a fire source to <paramref name="host"/>: a napalm burn (molotov blasts) or a flame burn (a
    /// flaming weapon, which then names itself as <paramref name="carrier"/>), with its pool of flames.
    /// </summary>
    public static BurnNearObjects AddBurnSource(GameObject host, bool isNapalm, float radius, Behaviour? carrier)
    {
        // The source makes its flames when it wakes, so it is set up while its object sleeps.
        bool wasActive = host.activeSelf;
        host.SetActive(false);
        var source = host.AddComponent<BurnNearObjects>();
        source.radius = radius;
        source.burnData = new BurnNearObjects.BurnData { isNapalm = isNapalm };
        source.grenade = carrier;
        source.burningPrefab = FlameTemplate();
        host.SetActive(wasActive);
        return source;
    }

    // The flame rises by negative gravity, which acts along the world's up whatever the turn of the
    // burn point it hangs from.
    private static GameObject BuildFlame()
    {
        var go = new GameObject(BurnNearObjects.fireName);
        new ParticleRecipe
        {
            name = BurnNearObjects.fireName,
            material = EffectMaterials.Glow,
            rate = 20f,
            lifetime = new(0.45f, 0.85f),
            speed = new(0.1f, 0.4f),
            size = new(0.5f, 0.85f),
            gravity = -0.45f,
            overLife = ParticleRecipe.Fade(new Color(1f, 0.9f, 0.45f), new Color(1f, 0.45f, 0.05f), new Color(0.6f, 0.08f, 0.02f)),
            sizeOverLife = AnimationCurve.Linear(0f, 1f, 1f, 0.35f),
            shape = ParticleSystemShapeType.Sphere,
            shapeRadius = 0.22f,
        }.BuildOn(go);
        var ps = go.GetComponent<ParticleSystem>()!;
        ps.main.duration = FlameSeconds;
        ps.main.loop = false;
        ps.main.maxParticles = 40;
        return go;
    }
}
