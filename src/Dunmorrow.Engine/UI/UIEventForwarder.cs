using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dunmorrow.Engine;

/// <summary>Passes the press, drag and click messages its object receives on to another object
/// (a slider's thumb to the slider).</summary>
public sealed class UIEventForwarder : Behaviour
{
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;
    private readonly object dragBox = Vector2.Zero;

    public GameObject? target;

    private void OnPress(bool down)
    {
        if (EngineObject.IsAlive(target)) target!.SendMessage("OnPress", down ? BoxedTrue : BoxedFalse);
    }

    private void OnDrag(Vector2 delta)
    {
        if (!EngineObject.IsAlive(target)) return;
        Unsafe.Unbox<Vector2>(dragBox) = delta;
        target!.SendMessage("OnDrag", dragBox);
    }

    private void OnClick()
    {
        if (EngineObject.IsAlive(target)) target!.SendMessage("OnClick");
    }
}
