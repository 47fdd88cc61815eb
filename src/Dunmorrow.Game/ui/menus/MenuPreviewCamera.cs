using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>On the picture of a menu's model: the camera that draws the model renders only while the
/// picture is on screen, so the model costs nothing during play.</summary>
public class MenuPreviewCamera : Behaviour
{
    public Camera? previewCamera;

    protected override void OnEnable()
    {
        if (IsAlive(previewCamera)) previewCamera!.enabled = true;
    }

    protected override void OnDisable()
    {
        if (IsAlive(previewCamera)) previewCamera!.enabled = false;
    }
}
