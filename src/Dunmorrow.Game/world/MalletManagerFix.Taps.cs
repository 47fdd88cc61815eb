using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.World;

public partial class MalletManagerFix
{
    private const int TrackedFingers = 10;

    /// <summary>Taps are read only while set.</summary>
    public bool tapsEnabled = true;

    /// <summary>The longest press that counts as a tap, in real seconds.</summary>
    public float maxTapTime = 0.45f;

    /// <summary>How far a tap may wander and still be a tap, as a share of the screen's height.</summary>
    public float tapSlop = 0.035f;

    /// <summary>How far from a boarded bear's body a tap still hits it, as a share of the screen's height.</summary>
    public float tapReach = 0.16f;

    /// <summary>The bear's body, above its figure's feet, that a tap aims at.</summary>
    public static readonly Vector3 BodyAbove = new(0f, 0.7f, 0f);

    private readonly Vector2[] pressAt = new Vector2[TrackedFingers];
    private readonly float[] pressTime = new float[TrackedFingers];

    /// <summary>A finger lifted where it went down, quickly and off the interface, taps the boarded bear
    /// nearest to it on the screen.</summary>
    protected override void Update()
    {
        if (!tapsEnabled || Input.touchCount == 0) return;
        var touches = Input.touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            int f = touch.fingerId;
            if (f < 0 || f >= TrackedFingers) continue;
            if (touch.phase == TouchPhase.Began)
            {
                pressAt[f] = touch.position;
                pressTime[f] = Time.realtimeSinceStartup;
            }
            else if (touch.phase == TouchPhase.Ended)
            {
                float slop = tapSlop * Math.Max(1, Screen.height);
                if (Vector2.Distance(pressAt[f], touch.position) > slop || Time.realtimeSinceStartup - pressTime[f] > maxTapTime) continue;
                if (UICamera.IsOverUI(touch.position)) continue;
                TapAt(touch.position);
            }
        }
    }

    /// <summary>A tap at a screen point (pixels, origin lower left): the boarded bear whose body is nearest
    /// on the screen, within reach, takes a hit. Answers whether a bear was in reach.</summary>
    public bool TapAt(Vector2 screenPoint)
    {
        if (Time.timeScale == 0f) return false;
        var enemies = EnemyManager.instance;
        var camera = GameCamera();
        if (!IsAlive(enemies) || camera is null) return false;
        float reach = tapReach * Math.Max(1, Screen.height);
        Enemy? best = null;
        float bestDistance = reach;
        Consider(enemies!.leftBear, camera, screenPoint, ref best, ref bestDistance);
        Consider(enemies.rightBear, camera, screenPoint, ref best, ref bestDistance);
        Consider(enemies.centerBear, camera, screenPoint, ref best, ref bestDistance);
        if (best is null) return false;
        if (ReferenceEquals(best, enemies.leftBear)) SwingMallet(true);
        else if (ReferenceEquals(best, enemies.rightBear)) SwingMallet(false);
        else SwingMalletOnBear(best);
        return true;
    }

    /// <summary>Where a boarded bear's body is on the screen (pixels), or null when it is behind the camera.</summary>
    public static Vector2? ScreenPointOf(Enemy bear, Camera camera)
    {
        var figure = bear.myEnemyCharacter;
        var at = (IsAlive(figure) ? figure!.transform.position : bear.transform.position) + BodyAbove;
        var p = camera.WorldToScreenPoint(at);
        return p.Z <= 0f ? null : new Vector2(p.X, p.Y);
    }

    private static void Consider(Enemy? bear, Camera camera, Vector2 tap, ref Enemy? best, ref float bestDistance)
    {
        if (!IsAlive(bear) || !bear!.reachedTruck || bear.isDying) return;
        if (ScreenPointOf(bear, camera) is not { } p) return;
        float d = Vector2.Distance(p, tap);
        if (d > bestDistance) return;
        best = bear;
        bestDistance = d;
    }

    private static Camera? GameCamera()
    {
        var controller = GameController.instance;
        var camera = IsAlive(controller) ? controller!.mainGameCamera : null;
        // The rig's cameras share one place and lens, so the game camera projects right even on the
        // tier that draws through its plain twin.
        if (IsAlive(camera)) return camera;
        camera = Camera.main;
        return IsAlive(camera) ? camera : null;
    }
}
