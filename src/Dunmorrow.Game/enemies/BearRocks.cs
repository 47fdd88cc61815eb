using Dunmorrow.Engine;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// The rocks that rock throwers hold and throw, pooled: a rock is made from its template only when no
/// spare is waiting, and a landed or cleared rock waits, hidden, for the next throw.
/// </summary>
public static class BearRocks
{
    private static readonly List<GameObject> spares = new();

    public static int SpareCount => spares.Count;

    /// <summary>A spare rock of the template, or a new one.</summary>
    public static GameObject? Take(GameObject template)
    {
        for (int i = spares.Count - 1; i >= 0; i--)
        {
            var rock = spares[i];
            spares.RemoveAt(i);
            if (!EngineObject.IsAlive(rock)) continue;
            var tag = rock.GetComponent<RockCollisionHandler>();
            if (tag is not null && !ReferenceEquals(tag.template, template)) { spares.Insert(0, rock); continue; }
            return rock;
        }
        var made = EngineObject.Instantiate(template);
        made.name = template.name;
        var handler = made.GetComponent<RockCollisionHandler>() ?? made.AddComponent<RockCollisionHandler>();
        handler.template = template;
        return made;
    }

    /// <summary>Puts the rock away: hidden, detached, still.</summary>
    public static void Return(GameObject rock)
    {
        if (!EngineObject.IsAlive(rock)) return;
        var rb = rock.GetComponent<Rigidbody>();
        if (rb is not null)
        {
            rb.velocity = System.Numerics.Vector3.Zero;
            rb.isKinematic = true;
        }
        rock.transform.SetParent(null, false);
        rock.SetActive(false);
        if (!spares.Contains(rock)) spares.Add(rock);
    }
}
