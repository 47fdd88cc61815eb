using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// A frames-per-second read-out, switched on and off by a tap. It averages (time scale / game frame
/// time) over <see cref="updateInterval"/> seconds of game time, so the time scale cancels out and a
/// slowed game still reads its real frame rate. Frames without game time (paused) are left out.
/// </summary>
public class FpsLabel : Behaviour
{
    public float updateInterval = 0.5f;
    private float accum;
    private int frames;
    private float timeleft;
    private double totalFPS;
    public bool show;
    public UILabel? label;

    /// <summary>The last average shown.</summary>
    public double TotalFps => totalFPS;

    protected override void Start() => timeleft = updateInterval;

    protected override void Update()
    {
        if (!show) return;
        float d = Time.unscaledDeltaTime * Time.timeScale;
        // A paused frame has no game time; counting it would divide by zero.
        if (!(d > 0f)) return;
        timeleft -= d;
        accum += Time.timeScale / d;
        frames++;
        if (timeleft > 0f) return;
        totalFPS = Math.Round(accum / frames, 1, MidpointRounding.ToEven);
        if (label is not null) label.text = totalFPS.ToString(CultureInfo.InvariantCulture);
        accum = 0f;
        frames = 0;
        timeleft = updateInterval;
    }

    public void OnClick() => show = !show;
}
