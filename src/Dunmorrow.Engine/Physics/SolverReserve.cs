using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dunmorrow.Engine;

/// <summary>
/// Room made ahead in the solver's own sets, so that play does not grow them. The solver keeps a set
/// of bodies per island (a group of bodies in touch), taken from a pool as bodies arrive and merged
/// as they meet, and a set of contacts per body; each set doubles when a pile-up or a blast first
/// brings more bodies or contacts together than it held before, and so the crowd kept making new
/// high-water marks well into play. The world starts with a pool of islands with room for a pile
/// of bears, and each body with room for the contacts of one in a heap.
/// <para>The solver does not offer these sets in its public interface; they are looked up once.
/// Without them (another solver version) nothing is reserved: the sets grow as before.</para>
/// </summary>
internal static class SolverReserve
{
    /// <summary>Islands ready in the pool: about one per body of a 300-bear crowd.</summary>
    internal const int Islands = 2048;
    /// <summary>Bodies each pooled island holds before its set grows.</summary>
    internal const int IslandBodies = 32;
    /// <summary>Contacts each body holds before its set grows, and bodies it is in touch with before its list does.</summary>
    internal const int BodyContacts = 16;

    private const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private static readonly FieldInfo? islandPool = Field(typeof(World), "islandPool", typeof(Stack<Island>));
    private static readonly FieldInfo? islandBodies = Field(typeof(Island), "InternalBodies", typeof(HashSet<JBody>));
    private static readonly FieldInfo? bodyContacts = Field(typeof(JBody), "InternalContacts", typeof(HashSet<Jitter2.Dynamics.Arbiter>));
    private static readonly FieldInfo? bodyConnections = Field(typeof(JBody), "InternalConnections", typeof(List<JBody>));
    private static bool missingLogged;

    private static FieldInfo? Field(Type owner, string name, Type type) =>
        owner.GetField(name, Inside) is { } f && f.FieldType == type ? f : null;

    /// <summary>Fills a new world's island pool with islands that have room.</summary>
    public static void Reserve(World world)
    {
        if (islandPool?.GetValue(world) is not Stack<Island> pool || islandBodies is null)
        {
            Missing();
            return;
        }
        pool.EnsureCapacity(pool.Count + Islands);
        for (int i = 0; i < Islands; i++)
        {
            var island = new Island();
            (islandBodies.GetValue(island) as HashSet<JBody>)?.EnsureCapacity(IslandBodies);
            pool.Push(island);
        }
    }

    /// <summary>Gives a new solver body room for its contacts.</summary>
    public static void Reserve(JBody body)
    {
        if (bodyContacts?.GetValue(body) is HashSet<Jitter2.Dynamics.Arbiter> contacts
            && bodyConnections?.GetValue(body) is List<JBody> connections)
        {
            contacts.EnsureCapacity(BodyContacts);
            connections.EnsureCapacity(BodyContacts);
        }
        else Missing();
    }

    private static void Missing()
    {
        if (missingLogged) return;
        missingLogged = true;
        Log.Warning("Physics: this solver does not show its island and contact sets; they grow as needed");
    }

    /// <summary>Whether this solver version shows the sets (for tests).</summary>
    internal static bool Found => islandPool is not null && islandBodies is not null && bodyContacts is not null && bodyConnections is not null;
}
