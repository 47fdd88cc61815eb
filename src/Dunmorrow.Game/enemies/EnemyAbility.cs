using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// A bear's special role, rolled again at every wave spawn: a kamikaze carries a lit TNT bundle, a
/// rock thrower hangs back and throws rocks. The chance of a role is min(0.5, 0.2 + 0.01 x wave);
/// two roles in five are kamikazes.
/// </summary>
public class EnemyAbility : Behaviour
{
    public bool kamikaze;
    public bool rockThrower;
    public bool elecResist;
    public bool fireResist;
    public bool speedy;
    public bool tiny;
    public bool moneyBags;
    public bool myItemActivated;
    public GameObject? Orb;
    public MeshRenderer? OrbRenderer;
    public GameObject? TNT;
    public ParticleHelper? tnt_particleHelper;
    [SerializeField] private AudioClip? tnt_fuseClip;
    private AudioSource? audioSource;

    public AudioClip? FuseClip
    {
        get => tnt_fuseClip;
        set => tnt_fuseClip = value;
    }

    /// <summary>The chance that a bear of the wave (0-based) gets a role.</summary>
    public static float ChanceOfAbility(int wave) => 1f - MathF.Max(0.5f, 0.8f - 0.01f * wave);

    /// <summary>Clears every role and, unless the wave forbids roles, rolls one. True when one was given.</summary>
    public bool Roll(int currWaveCount, bool dontAllow)
    {
        kamikaze = rockThrower = elecResist = fireResist = speedy = tiny = moneyBags = myItemActivated = false;
        if (EngineObject.IsAlive(Orb)) Orb!.SetActive(false);
        if (EngineObject.IsAlive(TNT)) TNT!.SetActive(false);
        if (EngineObject.IsAlive(OrbRenderer)) OrbRenderer!.sharedMaterials = [];
        if (dontAllow) return false;
        float threshold = MathF.Max(0.5f, 0.8f - 0.01f * currWaveCount);
        if (EngineRandom.value <= threshold) return false;
        if (EngineRandom.value > 0.6f)
        {
            if (EngineObject.IsAlive(TNT))
            {
                TNT!.SetActive(true);
                audioSource = TNT.GetComponent<AudioSource>();
            }
            EnableSounds(true, tnt_fuseClip);
            StartFuse(tnt_particleHelper);
            kamikaze = true;
        }
        else rockThrower = true;
        return true;
    }

    public void EnableSounds(bool enable, AudioClip? clip)
    {
        if (enable)
        {
            var menu = Menu.instance;
            var sound = SoundManager.instance;
            if (tnt_fuseClip is null || !EngineObject.IsAlive(menu) || !menu!.isInGame || audioSource is null
                || !EngineObject.IsAlive(sound) || !sound!.SoundEnabled()) return;
            audioSource.clip = clip;
            audioSource.Play();
        }
        else if (gameObject.activeInHierarchy && audioSource is not null && audioSource.isPlaying && audioSource.clip is not null)
        {
            audioSource.Stop();
        }
    }

    public void StartFuse(ParticleHelper? particleHelper)
    {
        if (!EngineObject.IsAlive(particleHelper)) return;
        particleHelper!.gameObject.SetActive(true);
        particleHelper.ActivateAndPlay();
    }
}
