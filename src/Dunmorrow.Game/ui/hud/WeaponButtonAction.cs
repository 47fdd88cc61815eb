using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The special action of a toolbox button (on the button's object).</summary>
public abstract class WeaponButtonAction : Behaviour
{
    /// <summary>The button needs ammunition of its kind.</summary>
    public virtual bool RequiresCurrency => true;

    /// <summary>One unit is spent when the button is used.</summary>
    public virtual bool ConsumeImmediately => true;

    /// <summary>Taps are ignored.</summary>
    public virtual bool IsDisabled => false;

    public abstract void Run();
}
