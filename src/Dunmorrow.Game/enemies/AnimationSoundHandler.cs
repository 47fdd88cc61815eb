using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// The base of the receivers that turn a bear clip's named events into sounds: one path picked at
/// random from the receiver's list (a path listed twice is twice as likely), played on its own source
/// as a one-shot with some variation, nothing while sound is off.
/// </summary>
public abstract class AnimationSoundHandler : Behaviour
{
    public AudioSource? idleAudioSource;

    protected void PlayOne(string[] paths)
    {
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(paths, idleAudioSource, true, 1f, true, true, 1f);
    }
}
