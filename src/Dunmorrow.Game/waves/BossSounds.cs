using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Waves;

/// <summary>
/// The receiver of the giants' animation events, on each giant's model: footsteps with their dust,
/// and the events of the boss's toss and the mini-boss's attack, passed to the giant they belong to.
/// </summary>
public class BossSounds : Behaviour
{
    public string[] sound_footstep = ["Sounds/Game/SndGame_bear_boss_footstep1"];
    public AudioSource? idleAudioSource;

    /// <summary>Two dust effects per foot, used in turn.</summary>
    public ParticleHelper? dustPoofParticlesLeft;
    public ParticleHelper? dustPoofParticlesLeft2;
    public ParticleHelper? dustPoofParticlesRight;
    public ParticleHelper? dustPoofParticlesRight2;

    public BossBear? bossBear;
    public MiniBossBear? miniBossBear;

    private bool r2;
    private bool l2;

    /// <summary>A footstep: its sound, and the next dust effect of that foot (0 is the left foot).</summary>
    public void OnFootstep(int zeroMeansLeft)
    {
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(sound_footstep, idleAudioSource, true, 1f, true, false, 1f);
        ParticleHelper? dust;
        if (zeroMeansLeft == 0)
        {
            dust = l2 ? dustPoofParticlesLeft2 : dustPoofParticlesLeft;
            l2 = !l2;
        }
        else
        {
            dust = r2 ? dustPoofParticlesRight2 : dustPoofParticlesRight;
            r2 = !r2;
        }
        if (!EngineObject.IsAlive(dust)) return;
        dust!.Reset();
        dust.ActivateAndPlay();
    }

    public void SpawnTossBear()
    {
        if (EngineObject.IsAlive(bossBear)) bossBear!.SpawnBearInHand();
    }

    public void LetGoOfBear()
    {
        if (EngineObject.IsAlive(bossBear)) bossBear!.LetGoOfBear();
    }

    public void OnMiniBossAttack()
    {
        if (EngineObject.IsAlive(miniBossBear)) miniBossBear!.MiniBossHit();
    }

    public void StartDizzy()
    {
        if (EngineObject.IsAlive(miniBossBear)) miniBossBear!.PlayDizzyAnim();
    }
}
