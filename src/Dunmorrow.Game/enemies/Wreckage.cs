using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// The colliders of a dead bear (figure, bike, crate, the pieces its models fly apart into) or of a
/// knocked-off rider, moved to the "Wreck" layer while they tumble, and given their own layers back
/// when the bear or rider comes into play again. Wrecks meet the road, the scenery, the truck, the
/// weapons and the living bears as before, but not each other: a blast in a crowd makes dozens of
/// wrecks at once, piled into one another where their bears rode side by side, and the solver spent
/// most of a step on their pairs and shoved them apart at up to its speed cap. A bear's own parts never
/// met anyway (see <see cref="Enemy"/>), nor did a rider and the stack it rode.
/// </summary>
public sealed class Wreckage
{
    private readonly List<Collider> wrecked = new();
    private readonly List<int> layers = new();

    /// <summary>Whether these colliders are on the "Wreck" layer now.</summary>
    public bool IsWrecked => wrecked.Count > 0;

    /// <summary>Wrecks meet no other wreck, in the physics world of the caller.</summary>
    public static void KeepWrecksApart() => Physics.IgnoreLayerCollision(ChaseSceneLayers.Wreck, ChaseSceneLayers.Wreck, true);

    /// <summary>Moves every collider of <paramref name="colliders"/> to the "Wreck" layer, keeping its
    /// layer for <see cref="Restore"/>; a collider already there (a wreck twice over) stays as it is.</summary>
    public void Wreck(IReadOnlyList<Collider> colliders)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!EngineObject.IsAlive(c)) continue;
            var go = c.gameObject;
            if (go.layer == ChaseSceneLayers.Wreck) continue;
            wrecked.Add(c);
            layers.Add(go.layer);
            go.layer = ChaseSceneLayers.Wreck;
        }
    }

    /// <summary>Every collider moved by <see cref="Wreck"/> gets its own layer back.</summary>
    public void Restore()
    {
        for (int i = 0; i < wrecked.Count; i++)
        {
            var c = wrecked[i];
            if (EngineObject.IsAlive(c) && c.gameObject.layer == ChaseSceneLayers.Wreck) c.gameObject.layer = layers[i];
        }
        wrecked.Clear();
        layers.Clear();
    }
}
