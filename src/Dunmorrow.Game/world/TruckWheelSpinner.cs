using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>Turns the truck model's wheels as fast as the truck drives.</summary>
public class TruckWheelSpinner : Behaviour
{
    /// <summary>The wheels, each turning about its local x axis.</summary>
    public Transform[] wheels = [];

    /// <summary>Wheel radius in world units.</summary>
    public float radius = 0.45f;

    private float angle;

    protected override void Update()
    {
        var truck = Truck.instance;
        if (!EngineObject.IsAlive(truck) || radius <= 0f) return;
        angle = (angle + truck!.CurrentSpeed * Time.deltaTime / radius * (180f / MathF.PI)) % 360f;
        var spin = QuaternionExt.Euler(angle, 0f, 0f);
        foreach (var wheel in wheels)
            if (wheel is not null) wheel.localRotation = spin;
    }
}
