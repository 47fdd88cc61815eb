using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>
/// Moves an object whose drawing does not bend (an effect, a marker) to where the bent world has its
/// resting place: while a bend is in force and the object is more than 3 units before the camera
/// along x, a turn shifts it across (z) by strength × its distance to the camera, a hill lifts it (y)
/// by strength × its x distance, both do both; nearer it sits at the zero position. <see cref="offset"/>
/// is added after every repositioning. The world's own shaders bend everything they draw, the particle
/// quads included, so this is for content that is drawn straight.
/// </summary>
public class ParticlesBendUpdate : Behaviour
{
    public bool ExecOnAwake;
    public bool ExecOnEnable;
    public bool ExecOnUpdate;

    /// <summary>Work with the local position instead of the world position.</summary>
    public bool localSpace;

    /// <summary>Scale of the displacement.</summary>
    public float modifier = 1f;

    public Transform? camTransform;

    /// <summary>The resting position (local or world per <see cref="localSpace"/>).</summary>
    public Vector3 cachePosition;

    public Vector3 offset;

    protected override void Awake()
    {
        camTransform = Camera.main?.transform;
        CachePosition();
        if (ExecOnAwake) UpdatePosition();
    }

    protected override void OnEnable()
    {
        CachePosition();
        if (ExecOnEnable) UpdatePosition();
    }

    protected override void OnDisable() => transform.localPosition = Vector3.Zero;

    protected override void Update()
    {
        if (ExecOnUpdate) UpdatePosition();
    }

    /// <summary>Takes the resting position again and repositions at once (a particle effect that is played).</summary>
    public void ExecArb()
    {
        CachePosition();
        UpdatePosition();
    }

    private void CachePosition() => cachePosition = localSpace ? transform.localPosition : transform.position;

    public void UpdatePosition()
    {
        float s = TurningManager.cStr;
        if (s == 0f) return;
        if (!EngineObject.IsAlive(camTransform)) camTransform = Camera.main?.transform;
        if (!EngineObject.IsAlive(camTransform)) return;
        var cam = camTransform!.position;
        float d = cam.X - transform.position.X;
        var p = Vector3.Zero;
        if (d > 3f)
        {
            float r = Vector3.Distance(cachePosition, cam);
            p = TurningManager.action switch
            {
                TurningManager.CurrentAction.Turn => cachePosition + new Vector3(0f, 0f, s * r * modifier),
                TurningManager.CurrentAction.Hill => cachePosition + new Vector3(0f, d * s * modifier, 0f),
                _ => cachePosition + new Vector3(0f, s * r * modifier, s * r * modifier),
            };
        }
        if (localSpace) transform.localPosition = p + offset;
        else transform.position = p + offset;
    }
}
