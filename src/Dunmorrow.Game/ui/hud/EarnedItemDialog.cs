using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The dialog that announces an earned weapon or gems; here whether it is open.</summary>
public class EarnedItemDialog : Behaviour
{
    public static EarnedItemDialog? instance;

    public bool isActive;

    protected override void Awake() => instance = this;

    /// <summary>The back key's route: the click sound, and the announcement closes.</summary>
    public void CloseOnBack()
    {
        var sound = World.SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(Dialog.ClickSound, false, 1f, false);
        isActive = false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
