namespace Dunmorrow.Engine;

/// <summary>The one kind of value a preference key holds.</summary>
public enum PrefKind
{
    Int,
    Float,
    String,
}
