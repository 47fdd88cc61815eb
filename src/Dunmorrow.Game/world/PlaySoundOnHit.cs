using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>Plays an impact sound through the sound service when its object collides with something
/// carrying a chosen tag, or whose name contains a chosen piece (letter case ignored).</summary>
public class PlaySoundOnHit : Behaviour
{
    /// <summary>A tag to react to; empty means no tag test.</summary>
    public string checkTag = "";

    /// <summary>A piece of an object name to react to; empty means no name test.</summary>
    public string checkObjName = "";

    /// <summary>The impact sounds; one is chosen at random for each hit.</summary>
    public string[] sound_impact = [];

    /// <summary>The source to play on; the object's own when not set.</summary>
    public AudioSource? sourceToUse;

    protected override void Awake()
    {
        if (!EngineObject.IsAlive(sourceToUse)) sourceToUse = GetComponent<AudioSource>();
    }

    protected override void OnCollisionEnter(Collision collision) => OnHit(collision.collider);

    /// <summary>The collision test and play for the collider that was hit.</summary>
    internal void OnHit(Collider? other)
    {
        if (!EngineObject.IsAlive(other)) return;
        if (!string.IsNullOrEmpty(checkTag) && other!.CompareTag(checkTag))
        {
            Play();
            return;
        }
        if (!string.IsNullOrEmpty(checkObjName) && other!.name.Contains(checkObjName, StringComparison.OrdinalIgnoreCase)) Play();
    }

    private void Play()
    {
        var sound = SoundManager.instance;
        if (!EngineObject.IsAlive(sound)) return;
        sound!.PlaySoundFromResources(sound_impact, sourceToUse, false, 1f, true, false, 1f);
    }
}
