using Dunmorrow.Game.Core;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// The static fields the developer tuning panel may set, by class name and field name. Only what is
/// registered here can be written: a row naming anything else is refused, so the panel's data can
/// never reach an arbitrary field of the program.
/// </summary>
public static class TunableFields
{
    private sealed record Entry(Func<float> Get, Action<float> Set);

    private static readonly Dictionary<string, Dictionary<string, Entry>> byClass = new(StringComparer.Ordinal);

    static TunableFields()
    {
        Register(nameof(GameController), nameof(GameController.timeScale), () => GameController.timeScale, v => GameController.timeScale = v);
        Register(nameof(Truck), nameof(Truck.defaultSpeed), () => Truck.defaultSpeed, v => Truck.defaultSpeed = v);
        Register(nameof(LaunchBombs), nameof(LaunchBombs.maxYForce), () => LaunchBombs.maxYForce, v => LaunchBombs.maxYForce = v);
        Register(nameof(LaunchBombs), nameof(LaunchBombs.minYForce), () => LaunchBombs.minYForce, v => LaunchBombs.minYForce = v);
        Register(nameof(Grenade), nameof(Grenade.defaultDamageRadius), () => Grenade.defaultDamageRadius, v => Grenade.defaultDamageRadius = v);
    }

    public static void Register(string className, string fieldName, Func<float> get, Action<float> set)
    {
        if (!byClass.TryGetValue(className, out var fields)) byClass[className] = fields = new(StringComparer.Ordinal);
        fields[fieldName] = new Entry(get, set);
    }

    public static bool HasClass(string? className) => className is not null && byClass.ContainsKey(className);

    public static bool Has(string? className, string? fieldName)
        => className is not null && fieldName is not null && byClass.TryGetValue(className, out var f) && f.ContainsKey(fieldName);

    /// <summary>Writes a registered field; false when the class or the field is not registered.</summary>
    public static bool TrySet(string? className, string? fieldName, float value)
    {
        if (className is null || fieldName is null || !byClass.TryGetValue(className, out var fields)
            || !fields.TryGetValue(fieldName, out var entry)) return false;
        entry.Set(value);
        return true;
    }

    public static bool TryGet(string? className, string? fieldName, out float value)
    {
        value = 0f;
        if (className is null || fieldName is null || !byClass.TryGetValue(className, out var fields)
            || !fields.TryGetValue(fieldName, out var entry)) return false;
        value = entry.Get();
        return true;
    }
}
