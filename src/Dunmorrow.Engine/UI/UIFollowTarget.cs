using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Keeps its object over a point of the world (a bear's health bar, a popup): the point is bent
/// the way the world shaders bend it (<see cref="WorldBend"/>), so the widget stays over the bear
/// the player sees rather than over its unbent position, then projected through the game camera
/// (<see cref="Camera.main"/> unless one is given) onto the screen and into the interface at every
/// layout pass. While the point is behind the camera, or
/// the target is gone or inactive, the object and everything below it is not drawn and takes no
/// touches.
/// </summary>
public sealed class UIFollowTarget : Behaviour, IUILayoutHook
{
    public Transform? target;
    public Camera? gameCamera;
    /// <summary>Added to the target's world position (above the head, say).</summary>
    public Vector3 worldOffset;
    /// <summary>Also hide while the point is off the screen.</summary>
    public bool hideOutsideScreen;

    /// <summary>Shown in the last layout pass.</summary>
    public bool isVisible { get; private set; }

    /// <summary>Distance of the point in front of the camera as of the last pass (for scaling by distance).</summary>
    public float screenDepth { get; private set; }

    bool IUILayoutHook.OnUILayout(UILayoutContext context)
    {
        isVisible = Place(context);
        return isVisible;
    }

    private bool Place(UILayoutContext context)
    {
        if (!EngineObject.IsAlive(target) || !target!.gameObject.activeInHierarchy) return false;
        var cam = EngineObject.IsAlive(gameCamera) ? gameCamera : Camera.main;
        if (cam is null) return false;
        var sp = cam.WorldToScreenPoint(WorldBend.Apply(target.position + worldOffset, cam));
        screenDepth = sp.Z;
        if (sp.Z <= 0f) return false;
        // The camera works in the input's screen size; the pass may lay out for another one.
        var onScreen = new Vector2(sp.X / Math.Max(1, Screen.width) * context.ScreenWidth, sp.Y / Math.Max(1, Screen.height) * context.ScreenHeight);
        if (hideOutsideScreen && (onScreen.X < 0f || onScreen.Y < 0f || onScreen.X > context.ScreenWidth || onScreen.Y > context.ScreenHeight))
            return false;
        var local = Vector2.Transform(context.ScreenToRoot(onScreen), context.RootToParent(transform));
        var pos = transform.localPosition;
        var next = new Vector3(local.X, local.Y, pos.Z);
        if (next != pos) transform.localPosition = next;
        return true;
    }
}
