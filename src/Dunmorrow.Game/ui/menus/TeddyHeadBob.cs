using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// Nods a bear's head on a menu screen between 10 and 16 degrees, up at 35 degrees a second and down at
/// 15, on real time, so it nods on while the game is paused. Time away from the app does not count.
/// </summary>
public class TeddyHeadBob : Behaviour
{
    public Transform? myTransform;
    public float speed = 35f;
    public float realTimeLastFrame;

    protected override void Awake() => myTransform = transform;

    protected override void OnEnable() => realTimeLastFrame = Time.realtimeSinceStartup;

    /// <summary>Leaving or coming back: the next step starts from the real time of its own frame.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        realTimeLastFrame = Time.realtimeSinceStartup;
        restartClock = true;
    }

    private bool restartClock;

    protected override void Update()
    {
        if (myTransform is null) return;
        float angle = myTransform.localEulerAngles.X; // 0 to 360
        if (angle < 10f)
        {
            speed = 35f;
            angle = 10f;
        }
        else if (angle > 16f)
        {
            speed = -15f;
            angle = 16f;
        }
        float now = Time.realtimeSinceStartup;
        // The frame's real time is read once per frame, so the time away is dropped here.
        if (restartClock)
        {
            restartClock = false;
            realTimeLastFrame = now;
        }
        myTransform.localEulerAngles = new System.Numerics.Vector3(angle + ((now - realTimeLastFrame) * speed), 200f, 0f);
        realTimeLastFrame = now;
    }
}
