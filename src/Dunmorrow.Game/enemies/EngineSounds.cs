/*
 * Loops the engine sound on the bear's own audio source between Activate and Deactivate, with
 * Update raising the pitch while the vehicle moves.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Enemies;

/// <summary>The engine loop of a bear's bike: its pitch climbs while the bike moves and drops back, a
/// motor working through its gears.</summary>
public class EngineSounds : Behaviour
{
    public Enemy? enemy;
    public bool isActive;

    private AudioSource? source;

    protected override void Awake()
    {
        enemy = GetComponent<Enemy>();
        source = GetComponent<AudioSource>();
    }

    public void Activate()
    {
        source ??= GetComponent<AudioSource>();
        if (source is null) return;
        source.pitch = 0.6f;
        source.loop = true;
        source.Play();
        isActive = true;
    }

    protected override void Update()
    {
        if (source is null || !source.isPlaying) return;
        // Clearing isActive is enough to silence the source at the next update.
        if (!isActive)
        {
            source.Stop();
            return;
        }
        if (!EngineObject.IsAlive(enemy) || !enemy!.IsVehicleMoving() || Time.timeScale <= 0f) return;
        // The step is per frame, not per second: from 0.6 the pitch takes about 250 frames to pass
        // 1.1, then cycles from 0.8 in about 150.
        float pitch = source.pitch + 0.002f;
        if (pitch > 1.1f) pitch = 0.8f;
        source.pitch = pitch;
    }

    public void Deactivate()
    {
        source ??= GetComponent<AudioSource>();
        if (source is not null)
        {
            // Back to normal pitch, so a later sound on this source is not played shifted.
            source.pitch = 1f;
            source.Stop();
        }
        isActive = false;
    }
}
