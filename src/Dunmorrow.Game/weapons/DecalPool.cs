using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// A fixed set of scorch marks that blasts drop on the ground. A mark is busy for a few seconds after it
/// was placed and then free for the next blast, but it stays visible where it was until it is reused.
/// </summary>
public class DecalPool : Behaviour
{
    public static DecalPool? instance;

    /// <summary>The height of every mark.</summary>
    public float defaultY;

    /// <summary>The marks; their number is the most that can be busy at once.</summary>
    public DecalHolder[] decals = [];

    /// <summary>No marks on low-end devices.</summary>
    public bool onlyOnHighEndDevices;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Places the first free mark under <paramref name="position"/>; it is busy for
    /// <paramref name="resetTime"/> seconds. Nothing when every mark is busy.</summary>
    public void SetDecal(Vector3 position, float resetTime)
    {
        if (onlyOnHighEndDevices && UtilScript.isShittyDevice()) return;
        DecalHolder? holder = null;
        foreach (var d in decals)
        {
            if (d is not null && !d.isUsed)
            {
                holder = d;
                break;
            }
        }

        if (holder is null) return;
        holder.isUsed = true;
        if (IsAlive(holder.holder))
        {
            var t = holder.holder!.transform;
            t.position = new Vector3(position.X, defaultY, position.Z);
            // A fresh turn per mark, so neighbouring scorches do not look stamped.
            t.rotation = QuaternionExt.Euler(0f, EngineRandom.Range(0f, 360f), 0f);
            holder.holder.SetActive(true);
        }

        StartRoutine(holder.DoReset(resetTime));
    }

    /// <summary>One mark and whether it is busy.</summary>
    [Serializable]
    public sealed class DecalHolder
    {
        // One wait for every routine here: its length is read when the routine yields it.
        private readonly WaitForSeconds reusedWait = new(0f);

        public GameObject? holder;
        public bool isUsed;

        /// <summary>Frees the mark after <paramref name="resetTime"/> seconds of game time.</summary>
        public IEnumerator DoReset(float resetTime)
        {
            yield return reusedWait.For(resetTime);
            isUsed = false;
        }
    }
}
