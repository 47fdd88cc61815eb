using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>Puts an interface object over a world point: the point as the game camera shows it (the
/// world bend applied), to its viewport point, then through the interface camera to an interface
/// position at local depth 0.</summary>
internal static class PopupPlacement
{
    /// <summary>Places the object; returns the viewport point (x, y on screen in 0..1, z = depth).</summary>
    public static Vector3 Place(Transform t, Camera? gameCam, Camera? uiCam, Vector3 world, bool zeroWorldZ)
    {
        if (!EngineObject.IsAlive(gameCam) || !EngineObject.IsAlive(uiCam)) return new Vector3(0.5f, 0.5f, 0f);
        var viewport = gameCam!.WorldToViewportPoint(WorldBend.Apply(world, gameCam));
        var onInterface = uiCam!.ViewportToWorldPoint(viewport);
        if (zeroWorldZ) onInterface.Z = 0f;
        t.position = onInterface;
        var p = t.localPosition;
        t.localPosition = new Vector3(p.X, p.Y, 0f);
        return viewport;
    }

    /// <summary>Keeps the local x within ±limit (popups stay clear of the screen edges).</summary>
    public static Vector3 ClampX(Transform t, float limit)
    {
        var p = t.localPosition;
        p.X = Math.Clamp(p.X, -limit, limit);
        t.localPosition = p;
        return p;
    }
}
