using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>Widens the view of the camera on its object on screens taller than the layout was made for.</summary>
public class CameraScaler : Behaviour
{
    /// <summary>Height over width of the layout's screen (not 16:9, which is 1.7777778).</summary>
    public const float baseRatio = 1.7677778f;

    protected override void Start()
    {
        float ratio = Screen.height / (float)Math.Max(1, Screen.width);
        var cam = GetComponent<Camera>();
        if (cam is not null && ratio > baseRatio) cam.orthographicSize = SizeFor(ratio);
    }

    /// <summary>The orthographic size for a screen of that height over width.</summary>
    public static float SizeFor(float ratio) => ((ratio - baseRatio) / baseRatio) + 1f;
}
