using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>
/// The scene's look as the terrain changes: the sky background, the post-effect profile cross-faded
/// between the two volumes, and the downhill that follows every switch.
/// </summary>
public partial class RoadTileManager
{
    /// <summary>Seconds a cross-fade or fade-out blends, after its <see cref="transitionTime"/> wait.</summary>
    public const float BlendSeconds = 1.5f;

    private Routine? postRoutine;

    /// <summary>Puts the terrain's background ("Textures/" + its path) on the sky, unloading the one it
    /// replaces; a texture that does not load, or one of the same name, changes nothing.</summary>
    public void SetSkyBackground(TerrainInfo info)
    {
        var texture = Resources.Load<Texture2D>("Textures/" + info.bgTexturePath);
        if (texture is null || skyBackgroundMat is null) return;
        if (bgTexture is not null && bgTexture.name == texture.name) return;
        skyBackgroundMat.mainTexture = null;
        if (bgTexture is not null) Resources.UnloadAsset(bgTexture);
        bgTexture = texture;
        skyBackgroundMat.mainTexture = texture;
    }

    private Routine? skyRoutine;

    /// <summary>
    /// The terrain's sky, once the player reaches <paramref name="x"/> (where the new ground begins).
    /// The camera looks back down the road, so until then it sees the old terrain, and a new skyline
    /// behind old fields would give the change away; a newer switch replaces a sky still waiting.
    /// </summary>
    public void SetSkyWhenReached(TerrainInfo info, float x)
    {
        skyRoutine?.Stop();
        skyRoutine = null;
        if (!EngineObject.IsAlive(playerObject) || playerObject!.transform.position.X >= x || !gameObject.activeInHierarchy)
        {
            SetSkyBackground(info);
            return;
        }
        skyRoutine = StartRoutine(SkyWhenReached(info, x));
    }

    private IEnumerator SkyWhenReached(TerrainInfo info, float x)
    {
        while (EngineObject.IsAlive(playerObject) && playerObject!.transform.position.X < x) yield return null;
        skyRoutine = null;
        if (EngineObject.IsAlive(info)) SetSkyBackground(info);
    }

    /// <summary>A cross-fade to the profile, or a fade-out without one; stops the one in progress.</summary>
    public void SetPostProcessing(PostEffectProfile? profile)
    {
        postRoutine?.Stop();
        postRoutine = null;
        if (!gameObject.activeInHierarchy) return;
        postRoutine = StartRoutine(profile is not null ? TransitionPostProcessing(profile) : FadeOutPostProcessing());
    }

    /// <summary>
    /// After <see cref="transitionTime"/>, fades the secondary volume in with the new profile over
    /// 1.5 s while the primary fades out from its weight at that moment, then swaps them. A cross-fade
    /// that was cut off swaps first, so the new one starts from the look that was coming in.
    /// </summary>
    public IEnumerator TransitionPostProcessing(PostEffectProfile newProfile)
    {
        for (float left = transitionTime; left > 0f; left -= Time.deltaTime) yield return null;
        if (!EngineObject.IsAlive(volume) || !EngineObject.IsAlive(secondaryVolume)) yield break;
        float start = volume!.weight;
        if (start > 0f && ReferenceEquals(volume.profile, newProfile))
        {
            volume.weight = 1f;
            yield break;
        }
        if (transitionInProgress)
        {
            SwapVolumes();
            volume.weight = 1f;
            secondaryVolume!.weight = 0f;
        }
        transitionInProgress = true;
        secondaryVolume!.profile = newProfile;
        secondaryVolume.weight = 0f;
        for (float e = 0f; ; e += Time.deltaTime)
        {
            if (e >= BlendSeconds) break;
            float t = Math.Clamp(e / BlendSeconds, 0f, 1f);
            volume.weight = start * (1f - t);
            secondaryVolume.weight = t;
            yield return null;
        }
        volume.weight = 0f;
        SwapVolumes();
        volume.weight = 1f;
        transitionInProgress = false;
    }

    /// <summary>After <see cref="transitionTime"/>, the primary volume fades to nothing over 1.5 s.</summary>
    public IEnumerator FadeOutPostProcessing()
    {
        for (float left = transitionTime; left > 0f; left -= Time.deltaTime) yield return null;
        if (!EngineObject.IsAlive(volume)) yield break;
        float start = volume!.weight;
        for (float e = 0f; e < BlendSeconds; e += Time.deltaTime)
        {
            volume.weight = start * (1f - Math.Clamp(e / BlendSeconds, 0f, 1f));
            yield return null;
        }
        volume.weight = 0f;
        transitionInProgress = false;
    }

    private void SwapVolumes() => (volume, secondaryVolume) = (secondaryVolume, volume);

    /// <summary>Holds back the bends for a random 6 to 7 game seconds, then starts the downhill on the
    /// truck's world bend. Each switch runs its own wait.</summary>
    public IEnumerator ForceHillDelay()
    {
        TurningManager.isWaitingToForceHill = true;
        for (float left = EngineRandom.Range(6f, 7f); left > 0f; left -= Time.deltaTime) yield return null;
        var truck = Truck.instance;
        if (!EngineObject.IsAlive(truck)) Log.Warning("ForceHillDelay: Truck.instance is null");
        else if (truck!.GetComponent<TurningManager>() is not { } bend) Log.Warning("ForceHillDelay: TurningManager component not found on Truck");
        else
        {
            try
            {
                bend.ForceHill();
            }
            catch (Exception ex)
            {
                Log.Error("ForceHillDelay: ForceHill() failed: " + ex.Message);
            }
        }
        TurningManager.isWaitingToForceHill = false;
    }
}
