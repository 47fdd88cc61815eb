namespace Dunmorrow.Game.Enemies;

/// <summary>The chest pound of a taunt: a grunt.</summary>
public class ChestPoundSoundHandler : AnimationSoundHandler
{
    private readonly string[] sound_bear_chest_pound = ["Sounds/Game/SndGame_bear_grunt1", "Sounds/Game/SndGame_bear_grunt2", "Sounds/Game/SndGame_bear_grunt3"];

    public void OnChestPoundAnimation() => PlayOne(sound_bear_chest_pound);
}

/// <summary>The hit reel: a cry of pain.</summary>
public class Hit2SoundHandler : AnimationSoundHandler
{
    private readonly string[] sound_hit2 = ["Sounds/Game/SndGame_bear_hit1", "Sounds/Game/SndGame_bear_hit2", "Sounds/Game/SndGame_bear_hit2"];

    public void OnHit2Animation() => PlayOne(sound_hit2);
}

/// <summary>The fist-shaking taunt: a jeer.</summary>
public class Idle3SoundHandler : AnimationSoundHandler
{
    private readonly string[] sound_bear_idle3 = ["Sounds/Game/SndGame_bear_taunt1", "Sounds/Game/SndGame_bear_taunt5"];

    public void OnIdle3Animation() => PlayOne(sound_bear_idle3);
}

/// <summary>The waving taunt: a jeer.</summary>
public class IdleSoundHandler : AnimationSoundHandler
{
    private readonly string[] sound_bear_idle = ["Sounds/Game/SndGame_bear_taunt2", "Sounds/Game/SndGame_bear_taunt3", "Sounds/Game/SndGame_bear_taunt4"];

    public void OnIdleAnimation() => PlayOne(sound_bear_idle);
}

/// <summary>The arms-up entrance and cheer: a whoop.</summary>
public class WoohooSoundHandler : AnimationSoundHandler
{
    private readonly string[] sound_bear_woohoo = ["Sounds/Game/SndGame_bear_woohoo1", "Sounds/Game/SndGame_bear_woohoo2"];

    public void OnWoohooAnimation() => PlayOne(sound_bear_woohoo);
}
