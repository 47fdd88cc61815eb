using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// A store icon that can pulse: <see cref="Throb"/> sets up a number of oscillations between its scale
/// and a larger one and takes the first pulse step; every live icon is registered, so all can be
/// stopped at once. Stopping puts the scale and the tag back and clears the throbbing flag, so the
/// icon can throb again.
/// </summary>
public class ThrobbingIcon : Behaviour
{
    public const string ThrobTag = "THROB";

    public int oscillations;
    public int currOscillation;
    public float oscilDuration;
    public Vector3 startScale = Vector3.One;
    public Vector3 targetScale = Vector3.One;
    public bool isThrobbing;
    public string myTag = "Untagged";

    public static readonly List<ThrobbingIcon> allThrobbables = new();

    protected override void Start()
    {
        gameObject.tag = ThrobTag;
        startScale = transform.localScale;
        if (!allThrobbables.Contains(this)) allThrobbables.Add(this);
    }

    protected override void OnDestroy()
    {
        StopThrob();
        allThrobbables.Remove(this);
    }

    public void Throb(float duration, float speed, float throbSize)
    {
        StopThrob();
        startScale = transform.localScale;
        targetScale = transform.localScale * throbSize;
        oscillations = (int)(duration * speed);
        currOscillation = 0;
        oscilDuration = oscillations != 0 ? duration / oscillations : 0f;
        // The stop above has ended any pulse, so a new one always starts.
        isThrobbing = true;
        PulseStep();
    }

    /// <summary>Counts an oscillation while some are left (or the scale has not come back); else the
    /// scale returns and the pulse ends.</summary>
    private void PulseStep()
    {
        try
        {
            if (IsAlive(gameObject) && (currOscillation < oscillations || transform.localScale.X != startScale.X))
            {
                currOscillation++;
                return;
            }
            transform.localScale = startScale;
            isThrobbing = false;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "ThrobbingIcon on " + name + ": pulse step");
        }
    }

    public void StopThrob()
    {
        if (!isThrobbing) return;
        currOscillation = 9999;
        transform.localScale = startScale;
        gameObject.tag = myTag;
        isThrobbing = false;
    }

    public static void StopAllThrobs()
    {
        for (int i = allThrobbables.Count - 1; i >= 0; i--)
            if (IsAlive(allThrobbables[i])) allThrobbables[i].StopThrob();
    }

    internal static void ResetForTests() => allThrobbables.Clear();
}
