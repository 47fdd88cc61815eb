using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>A background behind a label that follows the label's width; hidden while the label is empty.</summary>
public class GrowLblBg : Behaviour
{
    public UILabel? label;
    public UISprite? sprite;
    private float prevLength;

    protected override void Awake() => sprite ??= GetComponent<UISprite>();

    protected override void Update()
    {
        if (label is null || sprite is null) return;
        if (label.text.Length == 0)
        {
            sprite.enabled = false;
            return;
        }
        // Text came back after an empty spell: so does its background, even at the width it had.
        if (!sprite.enabled) sprite.enabled = true;
        float width = label.printedWidth;
        if (width == prevLength) return;
        var s = sprite.transform.localScale;
        sprite.transform.localScale = new System.Numerics.Vector3((width * 34f) + 3f, s.Y, s.Z);
        prevLength = width;
    }
}
