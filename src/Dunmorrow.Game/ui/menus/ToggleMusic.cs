using Dunmorrow.Engine;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The sound or the music switch of the options screen; the slash shows while its channel is off.</summary>
public class ToggleMusic : Behaviour
{
    public enum ToggleType { Music = 0, Sounds = 1 }

    public ToggleType myType;

    public UIWidget? slash;

    protected override void Start() => InitButton();

    /// <summary>For the scene to call when the switch is shown again.</summary>
    public void OnEnabled() => InitButton();

    public void InitButton()
    {
        var sound = SoundManager.instance;
        if (!IsAlive(sound) || slash is null) return;
        bool on = myType == ToggleType.Sounds ? sound!.SoundEnabled() : sound!.MusicEnabled();
        slash.enabled = !on;
    }

    /// <summary>Flips the switch. The music switch follows the stored setting, so a click while music is
    /// on but between tracks turns it off, as the slash said it would.</summary>
    public void OnClick()
    {
        var sound = SoundManager.instance;
        if (!IsAlive(sound)) return;
        if (myType == ToggleType.Sounds)
        {
            bool turnOn = !sound!.SoundEnabled();
            sound.SetSoundEnabled(turnOn);
            if (slash is not null) slash.enabled = !turnOn;
            Log.Warning(turnOn ? "Turn sound back on!" : "Turn sound off!");
            if (IsAlive(EnemyManager.instance)) EnemyManager.instance!.EnableSounds(turnOn);
            if (IsAlive(Truck.instance)) Truck.instance!.EnableSounds(turnOn);
            if (IsAlive(GrenadeManager.instance)) GrenadeManager.instance!.EnableSounds(turnOn);
            if (IsAlive(ElectricFence.instance)) ElectricFence.instance!.EnableSounds(turnOn);
            return;
        }
        bool musicOn = !sound!.MusicEnabled();
        sound.SetMusicEnabled(musicOn);
        if (slash is not null) slash.enabled = !musicOn;
        Log.Warning(musicOn ? "Turn music back on!" : "Turn music off!");
    }
}
