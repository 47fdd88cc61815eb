using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>Moves its object out of the screen's unsafe border on one side, once, when it is created.</summary>
public class ShiftSafeArea : Behaviour
{
    public enum ShiftDirection
    {
        Top = 0,
        Left = 1,
        Right = 2,
        Bottom = 3,
    }

    public ShiftDirection direction;
    public bool invertShift;
    public UIRoot? root;

    protected override void Awake()
    {
        var shift = ShiftFor(direction, Screen.safeArea, Screen.width, Screen.height);
        float scale = (EngineObject.IsAlive(root) ? root!.activeHeight : Screen.height) / (float)Math.Max(1, Screen.height);
        if (invertShift) shift = -shift;
        transform.localPosition += new Vector3(shift.X * scale, shift.Y * scale, 0f);
    }

    /// <summary>The shift in screen pixels for a safe area (x, y, width, height in pixels).</summary>
    public static Vector2 ShiftFor(ShiftDirection direction, RectF safe, int screenWidth, int screenHeight) => direction switch
    {
        ShiftDirection.Top => new Vector2(0f, 2f * safe.y),
        ShiftDirection.Left => new Vector2(safe.x, 0f),
        ShiftDirection.Right => new Vector2(-(screenWidth - (safe.x + safe.width)), 0f),
        _ => new Vector2(0f, -(screenHeight - (safe.y + safe.height))),
    };
}
