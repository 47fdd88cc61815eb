using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Dev;

public sealed partial class AutoPlayer
{
    /// <summary>Bears farther from the weapon than this are left to come closer.</summary>
    public const float ReachMetres = 45f;

    /// <summary>Frames a swipe takes: quick, as the throw needs.</summary>
    public const int SwipeFrames = 6;

    /// <summary>Where every swipe starts, in the throw's 640 x 960 frame (origin lower left): low in the middle.</summary>
    public static readonly Vector2 SwipeStart = new(320f, 80f);

    private const float MalletTapInterval = 0.25f;
    private const float SimStep = 1f / 50f;
    private const float SimSeconds = 4f;
    private const float BearHeight = 1.6f;

    /// <summary>A throw is made only if its flight is expected to pass this close to the bear.</summary>
    public const float GoodEnoughMiss = 1.2f;

    /// <summary>Game seconds between two looks at the bears (each look steps a few hundred flights).</summary>
    private const float LookInterval = 0.1f;

    private Component?[] seen = new Component?[16];
    private Vector3[] seenAt = new Vector3[16];
    private int seenCount;
    private float seenTime = -1f;
    private float nextLookAt;
    private float nextMalletTapAt;

    /// <summary>A throw whenever a weapon is in hand and a bear can be reached; the mallet in between.</summary>
    private void PlayRun(ScriptedInputSource input)
    {
        if (FireUltimate(input)) return;
        var launcher = LaunchBombs.instance;
        if (!IsAlive(launcher) || !launcher!.inputEnabled || !IsAlive(launcher.currentGrenade) || Time.time < nextLookAt)
        {
            TapBoardedBear(input);
            return;
        }
        nextLookAt = Time.time + LookInterval;
        var grenade = launcher.currentGrenade!;
        if (!BestShot(launcher, grenade, out var swipe))
        {
            TapBoardedBear(input);
            return;
        }
        var from = ToPixels(launcher, SwipeStart);
        var to = ToPixels(launcher, SwipeStart + new Vector2(swipe.X / Math.Max(0.01f, launcher.angleDamper), swipe.Y));
        input.Swipe(from, to, SwipeFrames);
        throws++;
    }

    /// <summary>
    /// The swipe with the closest expected pass among the bears on their way within reach, led along the
    /// velocity each showed since the last look; false when no bear was seen at the last look too, or
    /// none can be reached well enough yet.
    /// </summary>
    private bool BestShot(LaunchBombs launcher, Grenade grenade, out Vector2 swipe)
    {
        swipe = default;
        var enemies = EnemyManager.instance;
        if (!IsAlive(enemies)) return false;
        var used = enemies!.enemiesUsed;
        if (seen.Length < used.Count + Specials)
        {
            Array.Resize(ref seen, (used.Count + Specials) * 2);
            Array.Resize(ref seenAt, (used.Count + Specials) * 2);
        }
        // The flight is worked out beside the truck: a thrown weapon keeps the truck's way, so what counts
        // is where the bears are and how they move relative to it.
        var truck = Truck.instance;
        var origin = IsAlive(truck) ? truck!.transform.position : Vector3.Zero;
        var from = grenade.transform.position - origin;
        float dt = Time.time - seenTime;
        float bestMiss = GoodEnoughMiss * GoodEnoughMiss;
        bool found = false;
        int count = 0;
        for (int i = 0; i < used.Count; i++)
        {
            var e = used[i];
            if (IsAlive(e) && e.isActive && !e.isDying && !e.jumpComplete && e.gameObject.activeInHierarchy)
                Consider(launcher, grenade, e, origin, from, dt, ref bestMiss, ref swipe, ref found);
        }
        // The armoured truck, the mini-boss and the boss are fair game too.
        ConsiderSpecial(CoinGoblin.truckInstance, launcher, grenade, origin, from, dt, ref bestMiss, ref swipe, ref found);
        ConsiderSpecial(CoinGoblin.miniInstance, launcher, grenade, origin, from, dt, ref bestMiss, ref swipe, ref found);
        ConsiderSpecial(CoinGoblin.bossInstance, launcher, grenade, origin, from, dt, ref bestMiss, ref swipe, ref found);

        for (int i = 0; i < used.Count; i++)
            if (IsAlive(used[i])) Remember(ref count, used[i], origin);
        if (IsAlive(CoinGoblin.truckInstance)) Remember(ref count, CoinGoblin.truckInstance!, origin);
        if (IsAlive(CoinGoblin.miniInstance)) Remember(ref count, CoinGoblin.miniInstance!, origin);
        if (IsAlive(CoinGoblin.bossInstance)) Remember(ref count, CoinGoblin.bossInstance!, origin);
        seenCount = count;
        seenTime = Time.time;
        return found;
    }

    /// <summary>The ultimate's button on the heads-up display, once its meter is full.</summary>
    public static readonly string[] UltimateButtons = ["UltimateButton"];

    private bool FireUltimate(ScriptedInputSource input)
    {
        var ultimates = UltimateManager.instance;
        var hud = Dunmorrow.Game.UI.Hud.Hud.instance;
        if (!IsAlive(ultimates) || !ultimates!.isUltimateReady || !IsAlive(hud) || Time.realtimeSinceStartup < nextMenuTapAt) return false;
        nextMenuTapAt = Time.realtimeSinceStartup + MenuTapInterval;
        if (!TapFirst(input, hud!.transform.parent, UltimateButtons)) return false;
        ultimatesFired++;
        return true;
    }

    private const int Specials = 3;

    private void Remember(ref int count, Component c, Vector3 origin)
    {
        seen[count] = c;
        seenAt[count++] = c.transform.position - origin;
    }

    private void ConsiderSpecial(CoinGoblin? special, LaunchBombs launcher, Grenade grenade, Vector3 origin, Vector3 from, float dt,
        ref float bestMiss, ref Vector2 swipe, ref bool found)
    {
        if (IsAlive(special) && special!.isActive && !special.isDead && special.gameObject.activeInHierarchy)
            Consider(launcher, grenade, special, origin, from, dt, ref bestMiss, ref swipe, ref found);
    }

    /// <summary>One target: within reach, seen at the last look too; its best swipe kept if it beats the best so far.</summary>
    private void Consider(LaunchBombs launcher, Grenade grenade, Component target, Vector3 origin, Vector3 from, float dt,
        ref float bestMiss, ref Vector2 swipe, ref bool found)
    {
        var at = target.transform.position - origin;
        if (Vector3.DistanceSquared(at, from) > ReachMetres * ReachMetres) return;
        int before = Array.IndexOf(seen, target, 0, seenCount);
        if (before < 0 || dt <= 0f) return;
        var velocity = (at - seenAt[before]) / dt;
        var shot = AimAt(launcher, grenade, from, at, velocity, out float miss);
        if (miss >= bestMiss) return;
        bestMiss = miss;
        swipe = shot;
        found = true;
    }

    /// <summary>Taps a bear standing on the truck, for the mallet.</summary>
    private bool TapBoardedBear(ScriptedInputSource input)
    {
        var enemies = EnemyManager.instance;
        var camera = Camera.main;
        if (!IsAlive(enemies) || camera is null || Time.time < nextMalletTapAt) return false;
        var used = enemies!.enemiesUsed;
        for (int i = 0; i < used.Count; i++)
        {
            var e = used[i];
            if (!IsAlive(e) || !e.isActive || e.isDying || !e.jumpComplete) continue;
            var body = IsAlive(e.myEnemyCharacter) ? e.myEnemyCharacter!.transform.position : e.transform.position;
            var screen = camera.WorldToScreenPoint(WorldBend.Apply(body + new Vector3(0f, 0.8f, 0f), camera));
            if (screen.Z <= 0f || screen.X < 0f || screen.Y < 0f || screen.X > Screen.width || screen.Y > Screen.height) continue;
            input.Tap(new Vector2(screen.X, screen.Y));
            nextMalletTapAt = Time.time + MalletTapInterval;
            malletTaps++;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The swipe (sideways and upward travel in the throw's frame, as the launcher reads it) whose throw
    /// lands nearest to where the bear will be: each candidate's flight is stepped under gravity and drag
    /// from the weapon's place, and the bear is led along its present velocity.
    /// </summary>
    public static Vector2 AimAt(LaunchBombs launcher, Grenade grenade, Vector3 start, Vector3 bear, Vector3 bearVelocity, out float missSquared)
    {
        var body = grenade.Body;
        float mass = body is not null && body.mass > 0f ? body.mass : 1f;
        float drag = body is not null ? Math.Max(0f, body.drag) : 0f;
        var gravity = Physics.gravity;
        float minUp = launcher.minSwipeDistance + 1f;
        var best = new Vector2(0f, 300f);
        float bestMiss = float.MaxValue;
        for (int iy = 0; iy <= 14; iy++)
        {
            float sy = minUp + (iy * 34f);
            for (int ix = -8; ix <= 8; ix++)
            {
                var swipe = new Vector2(ix * 20f, sy);
                var velocity = launcher.ThrowImpulse(grenade.weaponType, swipe) / mass;
                float miss = Miss(start, velocity, gravity, drag, bear, bearVelocity);
                if (miss < bestMiss)
                {
                    bestMiss = miss;
                    best = swipe;
                }
            }
        }
        missSquared = bestMiss;
        return best;
    }

    /// <summary>How close (squared) a flight comes to the bear: the weapon bursts on whatever it meets,
    /// so the nearest pass to the bear's body (upright, from its feet to its head) counts as much as the
    /// distance where it comes down to the bear's height.</summary>
    private static float Miss(Vector3 p, Vector3 v, Vector3 gravity, float drag, Vector3 bear, Vector3 bearVelocity)
    {
        float damping = Math.Max(0f, 1f - (drag * SimStep));
        float nearest = float.MaxValue;
        for (float t = 0f; t < SimSeconds; t += SimStep)
        {
            v = (v + (gravity * SimStep)) * damping;
            p += v * SimStep;
            var there = bear + (bearVelocity * t);
            float dx = p.X - there.X, dz = p.Z - there.Z;
            float above = p.Y - (there.Y + BearHeight);
            float dy = above > 0f ? above : MathF.Min(0f, p.Y - there.Y);
            nearest = MathF.Min(nearest, (dx * dx) + (dy * dy) + (dz * dz));
            if (v.Y < 0f && p.Y <= bear.Y) return nearest;
        }
        return nearest;
    }

    private static Vector2 ToPixels(LaunchBombs launcher, Vector2 reference) =>
        new(reference.X / Math.Max(1e-6f, launcher.widthResAdjustment), reference.Y / Math.Max(1e-6f, launcher.heightResAdjustment));
}
