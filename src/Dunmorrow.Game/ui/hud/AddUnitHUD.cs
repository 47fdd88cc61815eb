using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>One-shot builder of a bear's overhead widget: copies the template under the interface
/// camera that draws the template's layer, points it at this object, hands it to the bear with the
/// message "SetUnitHUD" and removes itself.</summary>
public class AddUnitHUD : Behaviour
{
    public const string SetUnitHudMessage = "SetUnitHUD";

    public void Init(GameObject? template, bool initActive)
    {
        try
        {
            if (template is not null) Build(template, initActive);
        }
        finally
        {
            Destroy(this);
        }
    }

    private void Build(GameObject template, bool initActive)
    {
        var cam = UICamera.FindCameraForLayer(template.layer);
        if (cam is null)
        {
            Log.Warning("No camera found for layer " + Layers.LayerToName(template.layer) + " (" + name + ")");
            return;
        }
        var parent = cam.GetComponent<UIAnchor>()?.gameObject ?? cam.gameObject;
        var copy = Instantiate(template, parent.transform);
        copy.transform.localPosition = Vector3.Zero;
        copy.transform.localRotation = Quaternion.Identity;
        copy.transform.localScale = Vector3.One;
        var hud = copy.GetComponent<UnitHUD>();
        if (hud is not null)
        {
            hud.target = transform;
            hud.Activate(initActive);
        }
        gameObject.SendMessage(SetUnitHudMessage, copy);
    }
}
