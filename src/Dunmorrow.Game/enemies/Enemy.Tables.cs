/*
 * Supplies the clip names and sound paths that the rest of the bear's code plays from. The taunt
 * countdown passes two of these arrays to Play1Then2, which plays from the first and, once that
 * clip ends, from the second. Some arrays are also compared with what is playing, so a changed
 * name can alter behaviour as well as looks. The initialisers run per instance, so replacing an
 * array on one bear leaves the others unchanged.
 */
namespace Dunmorrow.Game.Enemies;

public partial class Enemy
{
    // Clip names; a random entry is played unless a caller says otherwise. Every template carries the
    // same tables, since other code reads them through the bear created last.
    public string[] anim_run = ["idle"];
    /// <summary>
    /// PlayFirst recognises a taunt by reference to this array, so a copy with equal names would
    /// skip its rock thrower check.
    /// </summary>
    public string[] anim_specialIdle = ["idle1Edit", "idle2Edit", "idle3Edit", "idle4Edit", "idle5Edit", "idle6Edit"];
    /// <summary>
    /// Each name must also be in anim_specialIdle: CheckForIdleInterrupt looks only there and would
    /// otherwise stop the voice at its first check, after 0.1 s.
    /// </summary>
    public string[] anim_bearStackTaunt = ["idle1Edit", "idle2Edit", "idle3Edit", "idle4Edit", "idle5Edit"];
    public string[] anim_enter = ["enter2Edit"];
    public string[] anim_swerve = ["damaged"];
    public string[] anim_flail = ["flailing"];
    public string[] anim_jump = ["bear_jumpToTruck"];
    public string[] anim_death = ["bear_deathBellyFlopEdit", "death1", "death3", "death4"];
    public string[] anim_bike_death = ["death5"];
    public string[] anim_deathPose = ["deathPose"];
    public string[] anim_hit = ["truckHit"];
    public string[] anim_gotHit = ["hit2Edit"];
    public string[] anim_wrenchHit = ["hit1"];
    public string[] anim_tossFly = ["teddy_tossedByGiant"];
    public string[] anim_attackWait = ["WaitAttack"];
    public string[] anim_kamikaze = ["kamikaze"];
    /// <summary>
    /// ThrowingOrHovering tests for this clip by a literal name, so rename both together.
    /// </summary>
    public string[] anim_throwRock = ["temp_throwRock"];
    /// <summary>
    /// A bear on the truck resumes from this list after a taunt or hit, whatever second list was
    /// passed.
    /// </summary>
    public string[] anim_attack = ["bear_attackTruckEdit"];
    public string[] anim_hitFromLeft = ["hitFromLeft"];
    public string[] anim_hitFromRight = ["hitFromRight"];

    // Sound paths; one is picked at random. "SndGame_null" is silent, so four punches in seven and
    // two hurts in five make no sound.
    public string[] sound_attack =
    [
        "Sounds/Game/SndGame_bear_attack1", "Sounds/Game/SndGame_bear_attack2", "Sounds/Game/SndGame_bear_attack3",
        "Sounds/Game/SndGame_null", "Sounds/Game/SndGame_null", "Sounds/Game/SndGame_null", "Sounds/Game/SndGame_null",
    ];
    public string[] sound_hurt =
    [
        "Sounds/Game/SndGame_bear_hit1", "Sounds/Game/SndGame_bear_hit2", "Sounds/Game/SndGame_bear_hit3",
        "Sounds/Game/SndGame_null", "Sounds/Game/SndGame_null",
    ];
    /// <summary>
    /// With no silent entry, a pick from these three always names a bear sound.
    /// </summary>
    public string[] sound_death = ["Sounds/Game/SndGame_bear_die1", "Sounds/Game/SndGame_bear_die2", "Sounds/Game/SndGame_bear_die3"];
    public string[] sound_tires = ["Sounds/Game/SndGame_tire_squeal1"];
    public string[] sound_vehicle_explosion = ["Sounds/Game/SndGame_explosion_close1", "Sounds/Game/SndGame_explosion_close2"];
    public string[] sound_vehicle_crash = ["Sounds/Game/SndGame_motorcycle_crash1", "Sounds/Game/SndGame_motorcycle_crash2"];
    public string[] sound_bounce = ["Sounds/Game/SndGame_bear_fall1", "Sounds/Game/SndGame_bear_fall2"];
    public string[] sound_fire = ["Sounds/Game/SndGame_bear_scream1", "Sounds/Game/SndGame_bear_scream2"];
    public string[] sound_jump = ["Sounds/Game/SndGame_bear_jump1", "Sounds/Game/SndGame_bear_jump2", "Sounds/Game/SndGame_bear_jump3"];
    public string[] sound_bear_yawn = ["Sounds/Game/SndGame_bear_yawn2", "Sounds/Game/SndGame_bear_yawn3"];
    public string[] sound_bear_snore = ["Sounds/Game/SndGame_bear_snore2"];
}
