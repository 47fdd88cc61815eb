using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>One contact point between two colliders.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider, float separation);

/// <summary>What a collision callback receives: the other collider and the contact points.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    public Vector3 relativeVelocity { get; internal set; }

    public readonly List<ContactPoint> contacts = new(4);

    public int contactCount => contacts.Count;

    public ContactPoint GetContact(int index) => contacts[index];
}
