namespace Dunmorrow.Engine;

/// <summary>The callbacks of one kind of ad. Every callback carries the ad unit id; the failures add
/// the network's error text, the reward its label and amount.</summary>
public sealed class AdUnitEvents
{
    public event Action<string>? Loaded;
    public event Action<string, string>? LoadFailed;
    public event Action<string>? Displayed;
    public event Action<string>? Clicked;
    public event Action<string>? RevenuePaid;
    public event Action<string>? Hidden;
    public event Action<string, string>? DisplayFailed;
    public event Action<string, string, int>? ReceivedReward;

    internal void RaiseLoaded(string unit) => Loaded?.Invoke(unit);

    internal void RaiseLoadFailed(string unit, string error) => LoadFailed?.Invoke(unit, error);

    internal void RaiseDisplayed(string unit) => Displayed?.Invoke(unit);

    internal void RaiseClicked(string unit) => Clicked?.Invoke(unit);

    internal void RaiseRevenuePaid(string unit) => RevenuePaid?.Invoke(unit);

    internal void RaiseHidden(string unit) => Hidden?.Invoke(unit);

    internal void RaiseDisplayFailed(string unit, string error) => DisplayFailed?.Invoke(unit, error);

    internal void RaiseReceivedReward(string unit, string label, int amount) => ReceivedReward?.Invoke(unit, label, amount);
}
