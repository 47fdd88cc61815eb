using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>Sets the playback speed of named clips of the object's animation, or of its default clip
/// when no names are given, before the first frame.</summary>
public class ScaleAnimSpeed : Behaviour
{
    /// <summary>The clips whose speed is set; names the animation lacks are skipped.</summary>
    public string[] clipsToScale = [];

    public float newSpeed = 1f;

    protected override void Start()
    {
        var anim = GetComponent<Animation>();
        if (!EngineObject.IsAlive(anim)) return;
        if (clipsToScale is { Length: > 0 })
        {
            foreach (var clipName in clipsToScale)
            {
                var state = anim![clipName];
                if (state is not null) state.speed = newSpeed;
            }
            return;
        }
        var clip = anim!.clip;
        if (clip is null) return;
        foreach (var state in anim.States)
            if (ReferenceEquals(state.clip, clip)) state.speed = newSpeed;
    }
}
