using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// The world bend every world shader applies in its vertex stage, here for code that must place
/// things where the player sees them (popups over bent geometry, particles). With d the distance of
/// a world point along the camera's view, d = dot(point - cameraPosition, cameraForward), the point
/// is drawn at point + (_XBend, _YBend, _ZBend) * d * d. All three zero is a flat world; a positive
/// "_XBend" curves the far road to the right, a negative "_YBend" lets it fall away over a hill.
/// <para>
/// The world shaders' vertex stage runs the same formula, with the drawing camera's position and
/// forward and the global bend as uniforms (the backend's shader sources):
/// <code>
/// float d = dot(world - cameraPos, cameraFwd);
/// return world + bend * (d * d);
/// </code>
/// Change one and the other must change with it, or widgets drift off what they point at.
/// </para>
/// </summary>
public static class WorldBend
{
    public const string XBend = "_XBend";
    public const string YBend = "_YBend";
    public const string ZBend = "_ZBend";

    /// <summary>Where a world point is drawn for the given camera and bend amounts.</summary>
    public static Vector3 Apply(Vector3 world, Vector3 cameraPosition, Vector3 cameraForward, Vector3 bend)
    {
        float d = Vector3.Dot(world - cameraPosition, cameraForward);
        return world + bend * (d * d);
    }

    /// <summary>Where a world point is drawn through this camera with the current global bend.</summary>
    public static Vector3 Apply(Vector3 world, Camera camera)
    {
        var host = EngineHost.Current;
        if (host is null) return world;
        var t = camera.transform;
        return Apply(world, t.position, t.forward, host.Rendering.Globals.Bend);
    }
}
