/*
 * Builds the small worlds that physics tests run in and records what their bodies report back. The
 * factories in Scene each make a GameObject, place it, add its collider (Ball and Box also add a
 * Rigidbody) and return the component that a test goes on to work with. Steps then drives the
 * TestHost frame by frame until the physics step counter has moved on far enough. A ContactLog
 * added to one of these objects turns its callbacks into strings in Events, which tests compare,
 * count or search.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Physics;

/// <summary>Small scenes for physics tests: a static floor, balls and boxes, and stepping by fixed steps.</summary>
internal static class Scene
{
    /// <summary>
    /// Seconds in one fixed step, used to work out expected distances: 12 units per second over 10
    /// steps is 12 * 10 * 0.05 = 6 units. It does not set the engine's own step, so the two have to
    /// agree.
    /// </summary>
    public const float Step = 0.05f;

    /// <summary>A static floor whose top face is at <paramref name="top"/>.</summary>
    public static BoxCollider Floor(float top = 0f, float size = 60f, string name = "floor")
    {
        var go = new GameObject(name);
        // The box is 1 thick and centred on its object, so the centre goes half a unit below the
        // top: with top 0 it spans -1 to 0.
        go.transform.position = new Vector3(0, top - 0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1, size);
        return box;
    }

    public static Rigidbody Ball(string name, Vector3 at, float radius = 0.25f, float mass = 1f, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        // Set after the parent is given and in world space, so the ball starts at this point
        // wherever the parent stands.
        go.transform.position = at;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.angularDrag = 0f;
        return rb;
    }

    public static Rigidbody Box(string name, Vector3 at, Vector3 size, float mass = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static T Static<T>(string name, Vector3 at) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<T>();
    }

    /// <summary>Runs 60 Hz frames until the physics has taken this many more fixed steps.</summary>
    public static void Steps(this TestHost t, int steps)
    {
        // Counts physics steps, not frames: a 60 Hz frame is about 0.0167 s, so a 0.05 s step
        // takes about three. With zero steps no frame runs.
        int target = t.Host.Physics.StepCount + steps;
        while (t.Host.Physics.StepCount < target) t.Host.RunFrame();
    }
}

/// <summary>Writes every contact and trigger callback as "object:Hook:other" into a shared list.</summary>
public sealed class ContactLog : Behaviour
{
    public List<string> Events = new();
    public Collision? LastEnter;
    public List<ContactPoint> EnterContacts = new();
    public Vector3 EnterRelativeVelocity;
    public Vector3 EnterPosition;
    public Rigidbody? EnterRigidbody;
    public Action<Collision>? OnEnter;
    public Action<Collider>? OnTrigger;

    private void Add(string hook, Component other) => Events.Add($"{name}:{hook}:{other.name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Add("CollisionEnter", collision.collider);
        LastEnter = collision;
        // Copied into a list of its own, so it keeps this enter's contacts even if the collision's
        // collection is refilled later.
        EnterContacts = new List<ContactPoint>(collision.contacts);
        EnterRelativeVelocity = collision.relativeVelocity;
        EnterPosition = transform.position;
        EnterRigidbody = collision.rigidbody;
        // Called last, so a handler can already read the fields recorded above.
        OnEnter?.Invoke(collision);
    }

    protected internal override void OnCollisionStay(Collision collision) => Add("CollisionStay", collision.collider);

    protected internal override void OnCollisionExit(Collision collision) => Add("CollisionExit", collision.collider);

    protected internal override void OnTriggerEnter(Collider other)
    {
        Add("TriggerEnter", other);
        OnTrigger?.Invoke(other);
    }

    protected internal override void OnTriggerStay(Collider other) => Add("TriggerStay", other);

    protected internal override void OnTriggerExit(Collider other) => Add("TriggerExit", other);

    /// <summary>
    /// Takes the second colon-separated part, so the object's own name must hold no colon:
    /// "ball:CollisionEnter:floor" gives "CollisionEnter".
    /// </summary>
    public int Count(string hook) => Events.Count(e => e.Split(':')[1] == hook);

    public bool Has(string hook, string other) => Events.Contains($"{name}:{hook}:{other}");
}
