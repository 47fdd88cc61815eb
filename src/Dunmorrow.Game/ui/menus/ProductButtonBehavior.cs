using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>A pluggable part of a product button (its price, its equip control, its achievement lock,
/// its app action): set up once with the button, redrawn with it.</summary>
public abstract class ProductButtonBehavior : Behaviour
{
    public ProductButton? productButton;

    public abstract void InitButtonBehavior();

    public abstract void UpdateButtonBehavior();

    /// <summary>Replaces the buy action when the button names this behaviour its overriding handler.</summary>
    public virtual void OverrideBuyClick() { }

    /// <summary>Attaches the behaviour to a button outside the button's own set-up.</summary>
    public void InitButton(ProductButton prodButton)
    {
        productButton = prodButton;
        InitButtonBehavior();
        UpdateButtonBehavior();
    }
}
