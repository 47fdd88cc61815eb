using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The wooden crate of the reward popup: shown whole over the truck, then burst into its planks.</summary>
public class PopupCrate : Behaviour
{
    public const string SmashSound = "Sounds/Game/SndGame_crate_smash1";
    public const string AwardSound = "Sounds/GUI/SndGUI_crate_award";

    public static PopupCrate? instance;

    public ModelExploder? exploder;
    public Renderer? nonExplodeRenderer;
    public AudioSource? audioSource;

    protected override void Awake()
    {
        instance = this;
        if (IsAlive(nonExplodeRenderer)) nonExplodeRenderer!.enabled = false;
    }

    protected override void Start()
    {
        if (IsAlive(exploder)) exploder!.Reconstruct();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The intact crate appears (its planks put back together).</summary>
    public void Show()
    {
        if (IsAlive(exploder)) exploder!.Reconstruct();
        if (IsAlive(nonExplodeRenderer)) nonExplodeRenderer!.enabled = true;
    }

    /// <summary>The crate bursts with a smash and, half a second later, the award chime.</summary>
    public void Explode()
    {
        if (IsAlive(nonExplodeRenderer)) nonExplodeRenderer!.enabled = false;
        if (IsAlive(exploder)) exploder!.Explode();
        var sound = SoundManager.instance;
        if (!IsAlive(sound)) return;
        sound!.PlaySoundFromResources(SmashSound, audioSource, true, 1f, true);
        sound.PlaySoundFromResourcesDelayed(AwardSound, null, 0.5f, false, 1f, false);
    }

    /// <summary>Hidden at once (a reward granted early, or a new run).</summary>
    public void HideNow()
    {
        if (IsAlive(nonExplodeRenderer)) nonExplodeRenderer!.enabled = false;
        if (IsAlive(exploder)) exploder!.Reconstruct();
    }
}
