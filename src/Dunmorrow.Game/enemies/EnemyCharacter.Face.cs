using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Enemies;

public partial class EnemyCharacter
{
    /// <summary>Makes <paramref name="to"/> the standing expression (the steering looks left, right or ahead).</summary>
    public void UpdateFaceAndStay(FaceExpression to)
    {
        if (to == currentDefault) return;
        currentDefault = to;
        faceVersion++;
        ShowFace(to);
    }

    /// <summary>Shows <paramref name="to"/> for <paramref name="dur"/> seconds, then the standing one again.</summary>
    public void UpdateFaceAndRevert(FaceExpression to, float dur)
    {
        if (to == currentDefault) return;
        ShowFace(to);
        faceVersion++;
        // Timed in the figure's own frame step rather than by a routine per blink: a hundred bears
        // blink every few seconds, and that must not allocate.
        revertFaceAt = Time.time + dur;
    }

    private float revertFaceAt = -1f;

    /// <summary>The standing face returns once a temporary expression's time is up.</summary>
    private void TickFace()
    {
        if (revertFaceAt < 0f || Time.time < revertFaceAt) return;
        revertFaceAt = -1f;
        ShowFace(currentDefault);
    }

    /// <summary>A quick shut of the eyes.</summary>
    public void Blink() => UpdateFaceAndRevert(FaceExpression.Hit, 0.3f);

    /// <summary>A routine for callers that time a face themselves: waits, then the standing face comes
    /// back unless a newer expression took over.</summary>
    public IEnumerator ResetFace(float dur)
    {
        int version = faceVersion;
        float left = dur;
        while (left > 0f)
        {
            left -= Time.deltaTime;
            yield return null;
        }
        if (version == faceVersion) ShowFace(currentDefault);
    }

    public IEnumerator BlinkCoroutine(float initialDelay, float repeatInterval)
    {
        var first = new WaitForSeconds(initialDelay);
        var again = new WaitForSeconds(repeatInterval);
        yield return first;
        while (true)
        {
            if (!EngineObject.IsAlive(this) || !gameObject.activeInHierarchy) yield break;
            UpdateFaceAndRevert(FaceExpression.Hit, 0.3f);
            yield return again;
        }
    }

    /// <summary>Draws the expression with its face mesh.</summary>
    private void ShowFace(FaceExpression e)
    {
        shownExpression = e;
        int i = (int)e;
        if (EngineObject.IsAlive(faceFilter) && i < faceMeshes.Length && faceMeshes[i] is not null) faceFilter!.sharedMesh = faceMeshes[i];
    }
}
