using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Models.Weapons;

/// <summary>Turns its object slowly about the vertical axis.</summary>
public sealed class ShowroomTurntable : Behaviour
{
    public float degreesPerSecond = 40f;

    protected override void Update() => transform.Rotate(new Vector3(0f, degreesPerSecond * Time.deltaTime, 0f), Space.World);
}
