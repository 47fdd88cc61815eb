/*
 * Pairs resource paths with delegates that synthesise their samples; building the table creates
 * the delegates but runs none of them. GameAudio reads it in three places: its static index looks
 * entries up by path, Register hands the paths to the engine, and PrepareAll walks the rows on the
 * worker thread. Both loading and preparing reach a recipe through SamplesOf, which runs it inside
 * a Lazy and keeps the resulting array per path. The music rows fetch their part from SongBank,
 * whose tracks the worker makes before it starts on this table.
 */
using Dunmorrow.Game.Content.Audio.Music;

namespace Dunmorrow.Game.Content.Audio;

/// <summary>One sound the game can load: its resource path and the recipe that synthesises it.</summary>
internal readonly record struct SoundEntry(string Path, Func<float[]> Make);

/// <summary>
/// Every sound and music clip by resource path. Add a line here to give a new path a sound; the
/// recipe runs once per process, the first time the path is loaded.
/// </summary>
internal static class GameAudioCatalog
{
    /// <summary>
    /// Joined straight onto the sound's name, so the trailing slash is needed. It also marks where
    /// the clip's name begins: LastSegment cuts after the last slash, so
    /// "Sounds/Game/SndGame_fuse_loop" gives a clip named "SndGame_fuse_loop". Changing the prefix
    /// therefore changes the path to load but leaves the clip's name alone.
    /// </summary>
    public const string Game = "Sounds/Game/";
    /// <summary>
    /// Paths are compared ordinally, so the capitals count: MakeClip finds "Sounds/GUI/SndGUI_buy"
    /// but returns null for "Sounds/Gui/SndGUI_buy".
    /// </summary>
    public const string Gui = "Sounds/GUI/";
    /// <summary>
    /// Music rows add a track folder after this prefix, and the clip's name drops that folder.
    /// "Track1/loop" and "Track2/loop" both give a clip named "loop", so only the full path tells
    /// the tracks apart.
    /// </summary>
    public const string Music = "Sounds/Music/";

    /// <summary>
    /// Paths must be unique: BuildIndex throws on a repeat, and as it runs in GameAudio's static
    /// initialiser, one duplicate makes the whole class unusable. Recipes may repeat, but samples
    /// are kept by path, so SndGame_punch2 and SndGame_truck_hit1 each run Punch(2) and hold their
    /// own equal arrays. A recipe must hand over an array that nothing changes afterwards, because
    /// clips share it. One that throws is not retried: the Lazy keeps the exception and throws it
    /// again at the next load. Row order is the order in which the worker prepares the sounds. In a
    /// music row, the track number in the path and in the Parts call must agree.
    /// </summary>
    public static readonly SoundEntry[] Entries =
    [
        // Silence: what a scene slot without a sound plays.
        new(Game + "SndGame_null", () => new float[SfxBufferFrames(0.1f)]),

        // Blasts.
        new(Game + "SndGame_explosion_close1", () => BlastSounds.Close(1)),
        new(Game + "SndGame_explosion_close2", () => BlastSounds.Close(2)),
        new(Game + "SndGame_explosion_close3", () => BlastSounds.Close(3)),
        new(Game + "SndGame_explosion_close4", () => BlastSounds.Close(4)),
        new(Game + "SndGame_explosion_close5", () => BlastSounds.Close(5)),
        new(Game + "SndGame_nuke_explode", BlastSounds.Nuke),
        new(Game + "SndGame_nuke_drop", BlastSounds.NukeDrop),
        new(Game + "SndGame_nuke_alarm_loop", BlastSounds.NukeAlarmLoop),

        // The mallet and the weapons in the hand and in the air.
        new(Game + "SndGame_mallet_swing1", () => MotionSounds.MalletSwing(1)),
        new(Game + "SndGame_mallet_swing2", () => MotionSounds.MalletSwing(2)),
        new(Game + "SndGame_mallet_hit1", ImpactSounds.MalletHit),
        new(Game + "SndGame_thor_hit1", ImpactSounds.ThorHit),
        new(Game + "SndGame_grenade_pin", MotionSounds.GrenadePin),
        new(Game + "SndGame_toss1", () => MotionSounds.Toss(1)),
        new(Game + "SndGame_toss2", () => MotionSounds.Toss(2)),
        new(Game + "SndGame_toss3", () => MotionSounds.Toss(3)),
        new(Game + "SndGame_fuse_loop", MachineSounds.FuseLoop),
        new(Game + "SndGame_Plunger_Twang", ImpactSounds.PlungerTwang),

        // Contacts.
        new(Game + "SndGame_bounce1", () => ImpactSounds.Bounce(1)),
        new(Game + "SndGame_bounce2", () => ImpactSounds.Bounce(2)),
        new(Game + "SndGame_bounce3", () => ImpactSounds.Bounce(3)),
        new(Game + "SndGame_bear_hit1", () => ImpactSounds.BodyHit(1)),
        new(Game + "SndGame_bear_hit2", () => ImpactSounds.BodyHit(2)),
        new(Game + "SndGame_bear_hit3", () => ImpactSounds.BodyHit(3)),
        new(Game + "SndGame_rhino_hit1", () => ImpactSounds.MetalHit(1)),
        new(Game + "SndGame_rhino_hit2", () => ImpactSounds.MetalHit(2)),
        new(Game + "SndGame_rhino_hit3", () => ImpactSounds.MetalHit(3)),
        new(Game + "SndGame_punch1", () => ImpactSounds.Punch(1)),
        new(Game + "SndGame_punch2", () => ImpactSounds.Punch(2)),
        new(Game + "SndGame_punch3", () => ImpactSounds.Punch(3)),
        new(Game + "SndGame_truck_hit1", () => ImpactSounds.Punch(2)),
        new(Game + "SndGame_critical_hit", ImpactSounds.CriticalHit),

        // The bears' voices.
        new(Game + "SndGame_bear_attack1", () => VoiceSounds.Attack(1)),
        new(Game + "SndGame_bear_attack2", () => VoiceSounds.Attack(2)),
        new(Game + "SndGame_bear_attack3", () => VoiceSounds.Attack(3)),
        new(Game + "SndGame_bear_die1", () => VoiceSounds.Die(1)),
        new(Game + "SndGame_bear_die2", () => VoiceSounds.Die(2)),
        new(Game + "SndGame_bear_die3", () => VoiceSounds.Die(3)),
        new(Game + "SndGame_bear_scream1", () => VoiceSounds.Scream(1)),
        new(Game + "SndGame_bear_scream2", () => VoiceSounds.Scream(2)),
        new(Game + "SndGame_bear_jump1", () => VoiceSounds.Jump(1)),
        new(Game + "SndGame_bear_jump2", () => VoiceSounds.Jump(2)),
        new(Game + "SndGame_bear_jump3", () => VoiceSounds.Jump(3)),
        new(Game + "SndGame_bear_yawn2", () => VoiceSounds.Yawn(2)),
        new(Game + "SndGame_bear_yawn3", () => VoiceSounds.Yawn(3)),
        new(Game + "SndGame_bear_snore2", VoiceSounds.Snore),
        new(Game + "SndGame_bear_grunt1", () => VoiceSounds.Grunt(1)),
        new(Game + "SndGame_bear_grunt2", () => VoiceSounds.Grunt(2)),
        new(Game + "SndGame_bear_grunt3", () => VoiceSounds.Grunt(3)),
        new(Game + "SndGame_bear_taunt1", () => VoiceSounds.Taunt(1)),
        new(Game + "SndGame_bear_taunt2", () => VoiceSounds.Taunt(2)),
        new(Game + "SndGame_bear_taunt3", () => VoiceSounds.Taunt(3)),
        new(Game + "SndGame_bear_taunt4", () => VoiceSounds.Taunt(4)),
        new(Game + "SndGame_bear_taunt5", () => VoiceSounds.Taunt(5)),
        new(Game + "SndGame_bear_woohoo1", () => VoiceSounds.Woohoo(1)),
        new(Game + "SndGame_bear_woohoo2", () => VoiceSounds.Woohoo(2)),

        // The truck.
        new(Game + "SndGame_truck_engine_loop", MachineSounds.TruckEngineLoop),
        new(Game + "SndGame_motorbike_loop", BikeSounds.EngineLoop),
        new(Game + "SndGame_tire_squeal1", BikeSounds.TireSqueal),
        new(Game + "SndGame_bear_fall1", () => BikeSounds.BearFall(1)),
        new(Game + "SndGame_bear_fall2", () => BikeSounds.BearFall(2)),
        new(Game + "SndGame_barrel_shake1", () => ImpactSounds.BarrelRattle(1)),
        new(Game + "SndGame_barrel_shake2", () => ImpactSounds.BarrelRattle(2)),
        new(Game + "SndGame_barrel_shake3", () => ImpactSounds.BarrelRattle(3)),
        new(Game + "SndGame_truck_repair", MotionSounds.TruckRepair),

        // The armoured coin truck and the giants.
        new(Game + "SndGame_armor_truck_tire_squeal", SpecialSounds.TireSqueal),
        new(Game + "SndGame_armor_truck_horn", SpecialSounds.Horn),
        new(Game + "SndGame_armor_truck_explode", SpecialSounds.TruckExplode),
        new(Game + "SndGame_bear_truck_die", SpecialSounds.CrewDie),
        new(Game + "SndGame_truck_destroy1", () => SpecialSounds.PanelOff(1)),
        new(Game + "SndGame_truck_destroy2", () => SpecialSounds.PanelOff(2)),
        new(Game + "SndGame_truck_destroy3", () => SpecialSounds.PanelOff(3)),
        new(Game + "SndGame_bear_roar2", SpecialSounds.Roar),
        new(Game + "SndGame_bear_boss_footstep1", SpecialSounds.Footstep),

        // Special weapons.
        new(Game + "SndGame_electric_fence_on", MachineSounds.FenceOn),
        new(Game + "SndGame_electric_fence_off", MachineSounds.FenceOff),
        new(Game + "SndGame_electric_fence_arc1", () => MachineSounds.FenceArc(1)),
        new(Game + "SndGame_electric_fence_arc2", () => MachineSounds.FenceArc(2)),
        new(Game + "SndGame_electric_fence_zap", MachineSounds.FenceZap),
        new(Game + "SndGame_electric_fence_loop", MachineSounds.FenceHumLoop),
        new(Game + "SndGame_oil_pour", MotionSounds.OilPour),

        // Rewards.
        new(Game + "SndGame_coin", ChimeSounds.Coin),
        new(Game + "SndGame_coin_multi", ChimeSounds.CoinMulti),
        new(Game + "SndGame_gem", ChimeSounds.Gem),
        new(Game + "SndGame_ammo_add", ChimeSounds.Tick),
        new(Game + "SndGame_crate_smash1", () => ImpactSounds.BarrelRattle(2)),
        new(Game + "SndGame_thor_on_off", MachineSounds.FenceOn),

        // Interface.
        new(Gui + "SndGUI_select", ChimeSounds.Select),
        new(Gui + "SndGUI_start", ChimeSounds.Start),
        new(Gui + "SndGUI_slide2", ChimeSounds.Slide),
        new(Gui + "SndGUI_buy", ChimeSounds.Buy),
        new(Gui + "SndGUI_check_mark", ChimeSounds.Tick),
        new(Gui + "SndGUI_pickup", ChimeSounds.Pickup),
        new(Gui + "SndGUI_crate_award", ChimeSounds.CrateAward),
        new(Gui + "SndGUI_level_up", ChimeSounds.LevelUp),
        new(Gui + "SndGUI_mission_in", () => ChimeSounds.MissionMove(true)),
        new(Gui + "SndGUI_mission_out", () => ChimeSounds.MissionMove(false)),
        new(Gui + "SndGUI_mission_open", () => ChimeSounds.MissionMove(true)),
        new(Gui + "SndGUI_mission_close", () => ChimeSounds.MissionMove(false)),

        // Music: each track folder holds exactly its intro, loop and outro.
        new(Music + "Track1/intro", () => SongBank.Parts(1).Intro),
        new(Music + "Track1/loop", () => SongBank.Parts(1).Loop),
        new(Music + "Track1/outro", () => SongBank.Parts(1).Outro),
        new(Music + "Track2/intro", () => SongBank.Parts(2).Intro),
        new(Music + "Track2/loop", () => SongBank.Parts(2).Loop),
        new(Music + "Track2/outro", () => SongBank.Parts(2).Outro),
    ];

    /// <summary>
    /// Turns seconds into a count of mono samples, rounding to the nearest so that a float product
    /// just under a whole number does not lose a frame. At 44.1 kHz, 0.1 s gives 4410 zeros for the
    /// silent entry. Unlike the SfxBuffer constructor it sets no minimum of one frame: a time under
    /// half a frame gives 0, an empty array that MakeClip sends through SynthBuffer.ToClip instead
    /// of sharing, and a negative time makes the array allocation throw. It is called inside the
    /// recipe's lambda, so the array is allocated when the sound is first needed.
    /// </summary>
    private static int SfxBufferFrames(float seconds) => (int)MathF.Round(seconds * SfxBuffer.Rate);
}
