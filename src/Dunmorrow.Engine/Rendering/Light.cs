using System.Numerics;

namespace Dunmorrow.Engine;

public enum LightType
{
    Directional,
    Point,
}

/// <summary>
/// A light. The lit shader uses the brightest directional light (it shines along the object's
/// forward axis) and up to <see cref="MaxPointLights"/> point lights within their range.
/// </summary>
public sealed class Light : Behaviour
{
    public const int MaxPointLights = 4;

    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>Reach of a point light in world units; its light fades to nothing there.</summary>
    public float range = 10f;

    public int cullingMask = -1;

    /// <summary>The direction the light travels (world space).</summary>
    public Vector3 direction => transform.forward;

    protected internal override void OnEnable() => EngineHost.Current?.Rendering.AddLight(this);

    protected internal override void OnDisable() => EngineHost.Current?.Rendering.RemoveLight(this);

    protected internal override void OnDestroy() => EngineHost.Current?.Rendering.RemoveLight(this);
}
