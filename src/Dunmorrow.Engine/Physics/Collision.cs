using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>One contact point between two colliders. The normal points away from the other collider,
/// towards this one; separation is negative while the two overlap.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider, float separation);

/// <summary>
/// What a collision callback receives: the other collider and the contact points. The physics reuses
/// these objects from call to call, so copy what you need instead of keeping the object.
/// </summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? rigidbody { get; internal set; }

    /// <summary>The other body's velocity minus this body's, both taken before the step that made
    /// the contact (zero for exits).</summary>
    public Vector3 relativeVelocity { get; internal set; }

    public readonly List<ContactPoint> contacts = new(4);

    public int contactCount => contacts.Count;

    public ContactPoint GetContact(int index) => contacts[index];

    /// <summary>Copies the contacts into the array and returns how many were written.</summary>
    public int GetContacts(ContactPoint[] results)
    {
        int n = Math.Min(results.Length, contacts.Count);
        for (int i = 0; i < n; i++) results[i] = contacts[i];
        return n;
    }
}
