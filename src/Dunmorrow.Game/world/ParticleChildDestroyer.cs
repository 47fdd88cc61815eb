using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.World;

/// <summary>Removes a decorative effect on low-end devices: the whole object goes when it is created.</summary>
public class ParticleChildDestroyer : Behaviour
{
    protected override void Awake()
    {
        if (UtilScript.isShittyDevice()) Destroy(gameObject);
    }
}
