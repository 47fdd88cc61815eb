using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// The crate a sidecar bear carries: here what the vehicle resets at each spawn and how it is blown
/// off. What a crate holds and pays out belongs to the crate bears' own code.
/// </summary>
public class EnemyCrate : Behaviour
{
    /// <summary>The crate has been blown up in this life.</summary>
    public bool crateAlreadyExploded;

    /// <summary>Bounces on the road since it came loose.</summary>
    public int bouncesSoFar;

    /// <summary>Blows the crate part up after the wait (at once for 0), once per life.</summary>
    public void BlowUpCrateDelayed(float wait)
    {
        if (crateAlreadyExploded) return;
        if (wait <= 0f || !gameObject.activeInHierarchy)
        {
            BlowUp();
            return;
        }
        StartRoutine(BlowUpLater(wait));
    }

    private IEnumerator BlowUpLater(float wait)
    {
        float left = wait;
        while (left > 0f)
        {
            left -= Time.deltaTime;
            yield return null;
        }
        BlowUp();
    }

    private void BlowUp()
    {
        if (crateAlreadyExploded) return;
        crateAlreadyExploded = true;
        var part = GetComponent<EnemyPart>();
        if (part is not null) part.AlwaysExplode(transform.position);
    }
}
