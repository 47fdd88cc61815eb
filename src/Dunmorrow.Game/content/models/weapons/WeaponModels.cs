using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Content.Models.Weapons;

/// <summary>
/// The model of every weapon kind, made in code once and shared: each kind has one set of meshes and
/// all kinds draw with one vertex-coloured material, so any number of copies costs one draw call per
/// kind. Two kinds have no model: the split puff of a cluster bomb (a blast key, never an object in
/// flight) and None.
/// </summary>
public static class WeaponModels
{
    public const string ModelObjectName = "Model";

    private static readonly Dictionary<GrenadeType, WeaponModel> cache = new();
    private static Material? material;

    /// <summary>The one material every weapon model draws with (its colours are in the vertices).</summary>
    public static Material SharedMaterial => material ??= new Material("Lit", "Weapon models") { color = Color.white };

    /// <summary>Why a kind has no model, or null when it has one.</summary>
    public static string? NoModelReason(GrenadeType type) => type switch
    {
        GrenadeType.ClusterSplit => "the split puff of a cluster bomb is a blast key, never an object in flight",
        GrenadeType.None => "no weapon",
        _ => Enum.IsDefined(type) ? null : "not a weapon kind",
    };

    public static bool HasModel(GrenadeType type) => NoModelReason(type) is null;

    /// <summary>The shared model of the kind, or null for a kind without one.</summary>
    public static WeaponModel? Get(GrenadeType type)
    {
        if (!HasModel(type)) return null;
        if (cache.TryGetValue(type, out var model)) return model;
        model = Make(type);
        cache[type] = model;
        return model;
    }

    /// <summary>
    /// Puts the kind's model under <paramref name="parent"/> as a child named "Model" at its origin: the
    /// body's mesh holder on that child (the first one a weapon finds among its children), further parts
    /// below it. A tinted kind (the bomb) also gets a <see cref="ColourizeMesh"/> on the parent's object,
    /// aimed at the body. Returns null and adds nothing for a kind without a model.
    /// </summary>
    public static GameObject? Build(GrenadeType type, Transform parent)
    {
        var model = Get(type);
        if (model is null) return null;
        var root = new GameObject(ModelObjectName);
        root.transform.SetParent(parent, false);
        var body = AddPart(root, model.Body);
        for (int i = 1; i < model.Parts.Count; i++)
        {
            var part = new GameObject(model.Parts[i].name);
            part.transform.SetParent(root.transform, false);
            AddPart(part, model.Parts[i]);
        }

        if (model.Tinted)
        {
            var tint = parent.gameObject.GetComponent<ColourizeMesh>() ?? parent.gameObject.AddComponent<ColourizeMesh>();
            tint.meshToColour = body;
            tint.possibleColours = (Color32[])WeaponPalette.BombTints.Clone();
        }

        return root;
    }

    private static MeshFilter AddPart(GameObject go, Mesh mesh)
    {
        var filter = go.AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = SharedMaterial;
        return filter;
    }

    private static WeaponModel Make(GrenadeType type) => type switch
    {
        GrenadeType.Wrench => ThrownToolModels.Wrench(),
        GrenadeType.Molotov => ExplosiveModels.Molotov(),
        GrenadeType.Bomb => ExplosiveModels.Bomb(),
        GrenadeType.TNT => ExplosiveModels.TNT(),
        GrenadeType.Grenade => ExplosiveModels.Grenade(),
        GrenadeType.Nuke => NukeModels.Nuke(),
        GrenadeType.Cluster => ExplosiveModels.Bomblet(),
        GrenadeType.Coins5 => ItemModels.Coins("Coins5", 1, 4),
        GrenadeType.Coins10 => ItemModels.Coins("Coins10", 2, 5),
        GrenadeType.Coins15 => ItemModels.Coins("Coins15", 3, 5),
        GrenadeType.Mallet => ThrownToolModels.Mallet(),
        GrenadeType.RepairKit => ItemModels.RepairKit(),
        GrenadeType.ElecFence => ItemModels.ElecFence(),
        GrenadeType.OilBarrel => ItemModels.OilBarrel(),
        GrenadeType.Haybale => BaleModels.Haybale(),
        GrenadeType.FlameBale => BaleModels.FlameBale(),
        GrenadeType.Rock => ThrownToolModels.Rock(),
        GrenadeType.Bucks => ItemModels.Gem(),
        GrenadeType.Darts => ThrownToolModels.Darts(),
        GrenadeType.Plunger => ThrownToolModels.Plunger(),
        GrenadeType.NinjaStar => ThrownToolModels.NinjaStar(),
        GrenadeType.BossNuke => NukeModels.BossNuke(),
        GrenadeType.MedicalKit => ItemModels.MedicalKit(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no model for this kind"),
    };
}
