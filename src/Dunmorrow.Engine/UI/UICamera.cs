using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// The interface's event system. At the start of every frame it hit-tests touches and the mouse
/// against the hit areas (the topmost by drawing order wins) and sends messages to the object hit:
/// "OnPress"(bool) on press and release (the release goes to the object that took the press),
/// "OnClick" when released over the same object without dragging, "OnDragStart", "OnDrag"(Vector2
/// screen pixels moved this frame), "OnDragEnd", "OnHover"(bool) as the mouse enters and leaves,
/// "OnScroll"(float) for the mouse wheel over the hovered object, and "OnSelect"(bool) as the
/// keyboard focus moves. No receiver is required. Arrow keys and Tab move the focus between
/// enabled buttons on screen, and so do the gamepad's d-pad and left stick (one step each time
/// they come to point somewhere); Return or the gamepad's A clicks the focused one. The gamepad's
/// B is the back key, like Escape (<see cref="Input.backKeyDown"/>).
/// </summary>
public static class UICamera
{
    private static readonly UITouch NoTouch = new();

    private static UIModule? M => UIModule.Current;

    /// <summary>The touch being handled (inside event handlers), else the last one handled.</summary>
    public static UITouch currentTouch => M?.CurrentTouch ?? NoTouch;

    public static int currentTouchID => currentTouch.fingerId;

    /// <summary>The object under the mouse, when there is a mouse.</summary>
    public static GameObject? hoveredObject => M?.Hovered;

    /// <summary>True while any finger drags.</summary>
    public static bool isDragging => M?.IsDragging ?? false;

    /// <summary>Screen pixels a finger must move before a press becomes a drag.</summary>
    public static float dragThreshold
    {
        get => M?.DragThreshold ?? 8f;
        set
        {
            if (M is { } m) m.DragThreshold = Math.Max(0f, value);
        }
    }

    /// <summary>The control that keyboard and gamepad input go to. Setting it sends "OnSelect"(false)
    /// to the old one and "OnSelect"(true) to the new one.</summary>
    public static GameObject? selectedObject
    {
        get => M?.Selected;
        set => M?.SetSelected(value);
    }

    /// <summary>Whether the focused control is marked (<see cref="UIFocusHighlight"/>): it is, unless
    /// the focus came from pressing the control with the mouse or a finger and no key or pad has moved
    /// it since.</summary>
    public static bool focusShown => M?.FocusShown ?? false;

    /// <summary>Remembers the focus and moves it (dialogs opening); <see cref="PopSelection"/> gives it back.</summary>
    public static void PushSelection(GameObject? newSelection) => M?.PushSelection(newSelection);

    /// <summary>Restores the focus saved by the matching push (when that object still exists).</summary>
    public static void PopSelection() => M?.PopSelection();

    /// <summary>
    /// The camera that draws a layer: the camera of the first enabled interface root on that layer
    /// (<see cref="UIRoot.uiCamera"/>), else the main camera when it sees the layer, else the first
    /// other world camera that does (in depth order); null when nothing draws it. An overhead
    /// widget asks with its target's layer for the game camera and with its own for the interface's.
    /// </summary>
    public static Camera? FindCameraForLayer(int layer)
    {
        if ((uint)layer > 31u) return null;
        foreach (var root in UIRoot.list)
            if (EngineObject.IsAlive(root) && root.gameObject.layer == layer) return root.uiCamera;
        int bit = 1 << layer;
        var main = Camera.main;
        if (main is not null && (main.cullingMask & bit) != 0) return main;
        foreach (var cam in Camera.allCameras)
            if ((cam.cullingMask & bit) != 0) return cam;
        return null;
    }

    /// <summary>The topmost interface object with a hit area under a screen point (pixels, origin lower left).</summary>
    public static bool Raycast(Vector2 screenPoint, out GameObject? hit)
    {
        hit = M?.RaycastNow(screenPoint);
        return hit is not null;
    }

    /// <summary>Whether a touch at this screen point lands on the interface (buttons, panels, blockers).</summary>
    public static bool IsOverUI(Vector2 screenPoint) => Raycast(screenPoint, out _);
}
