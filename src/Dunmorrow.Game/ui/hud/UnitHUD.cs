using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// An overhead widget that follows a bear: placed over the bear as the player sees it (the world
/// bend applied) through the camera that draws the bear and the camera that draws the widget,
/// scaled down with distance (full size at depth 3 or nearer, a tenth from depth 30), and hidden
/// while the bear is behind the camera or off the screen. It goes away with its bear.
/// </summary>
public class UnitHUD : Behaviour
{
    public Transform? target;
    public bool isActive;
    private Transform? mTrans;
    private Camera? mGameCam;
    private Camera? mUICam;
    private Vector3 mPos;
    private Vector3 newPos;
    private Vector3 newScale = Vector3.One;
    private float scaleFactor = 1f;
    private bool mVisible = true;
    private UIWidget[] widgets = [];

    /// <summary>The size factor of the last placement (1 near, 0.1 far).</summary>
    public float ScaleFactor => scaleFactor;

    protected override void Start()
    {
        if (!EngineObject.IsAlive(target))
        {
            Destroy(gameObject);
            return;
        }
        mTrans = transform;
        mGameCam = UICamera.FindCameraForLayer(target!.gameObject.layer);
        mUICam = UICamera.FindCameraForLayer(gameObject.layer);
        CollectWidgets();
    }

    public void Activate(bool setactive)
    {
        isActive = setactive;
        CollectWidgets();
        SetWidgets(setactive);
    }

    protected override void LateUpdate()
    {
        if (!EngineObject.IsAlive(target))
        {
            Destroy(gameObject);
            return;
        }
        if (!isActive)
        {
            SetWidgets(false);
            return;
        }
        if (!EngineObject.IsAlive(mGameCam) || !EngineObject.IsAlive(mUICam)) return;
        var world = WorldBend.Apply(target!.position, mGameCam!);
        mPos = mGameCam!.WorldToViewportPoint(world);
        bool visible = mPos.X > 0f && mPos.X < 1f && mPos.Y > 0f && mPos.Y < 1f && mPos.Z > 0f;
        if (visible != mVisible)
        {
            mVisible = visible;
            SetWidgets(visible);
        }
        if (!visible) return;
        scaleFactor = ScaleForDepth(mPos.Z);
        newScale = new Vector3(scaleFactor, scaleFactor, 1f);
        newPos = mUICam!.ViewportToWorldPoint(new Vector3(mPos.X, mPos.Y, 0f));
        var t = mTrans ?? transform;
        t.position = newPos;
        t.localScale = newScale;
    }

    /// <summary>3 / depth, between 0.1 and 1.</summary>
    public static float ScaleForDepth(float depth) => Math.Clamp(3f / depth, 0.1f, 1f);

    private void CollectWidgets()
    {
        if (widgets.Length == 0) widgets = GetComponentsInChildren<UIWidget>(true);
    }

    private void SetWidgets(bool on)
    {
        foreach (var w in widgets)
            if (EngineObject.IsAlive(w) && w.enabled != on) w.enabled = on;
    }
}
