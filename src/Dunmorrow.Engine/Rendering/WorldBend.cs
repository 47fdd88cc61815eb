using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// The world bend every world shader applies in its vertex stage, here for code that must place
/// things where the player sees them (popups over bent geometry, particles). The three amounts are
/// taken in the camera's own frame: "_XBend" sideways (the camera's right, kept level), "_YBend" up
/// (the world's up) and "_ZBend" along the view. With d the distance of a world point along the
/// camera's view, d = dot(point - cameraPosition, cameraForward), the point is drawn at
/// point + (right * _XBend + up * _YBend + forward * _ZBend) * d * d, so a road seen in any direction
/// turns with "_XBend" and climbs or falls with "_YBend". All three zero is a flat world; a positive
/// "_XBend" curves the far road to the right on screen, a negative "_YBend" lets it fall away over a hill.
/// <para>
/// The renderer turns the amounts into that one world vector per camera (<see cref="BendVector"/>)
/// and the world shaders' vertex stage runs the rest of the formula (the backend's shader sources):
/// <code>
/// float d = dot(world - cameraPos, cameraFwd);
/// return world + bend * (d * d);
/// </code>
/// Change one and the other must change with it, or widgets drift off what they point at. A
/// material that holds its own bend floats bends by those instead of the global ones.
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
        return world + BendVector(bend, cameraForward) * (d * d);
    }

    /// <summary>The amounts (sideways, up, along) as one world vector for a camera looking along
    /// <paramref name="cameraForward"/>: sideways is the level right of the view (the camera's own
    /// right when it looks straight up or down), up is the world's.</summary>
    public static Vector3 BendVector(Vector3 bend, Vector3 cameraForward)
    {
        var right = Vector3.Cross(Vector3.UnitY, cameraForward);
        right = right.LengthSquared() > 1e-10f ? Vector3.Normalize(right) : Vector3.UnitX;
        return right * bend.X + Vector3.UnitY * bend.Y + cameraForward * bend.Z;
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
