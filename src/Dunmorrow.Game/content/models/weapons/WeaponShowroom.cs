using System.Numerics;
using Dunmorrow.Engine;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Content.Models.Weapons;

/// <summary>
/// A look-at scene for the weapon models: every kind with a model on a line across a road, seen from
/// about the chase camera's distance (15 units), turning slowly. Start it with --scene WeaponShowroom.
/// </summary>
public static class WeaponShowroom
{
    public const string SceneName = "WeaponShowroom";

    /// <summary>The same line-up from close by, to check the details.</summary>
    public const string CloseSceneName = "WeaponShowroomClose";

    public const float ViewDistance = 15f;

    public static void Register(EngineHost host)
    {
        host.Scenes.Register(SceneName, () => Build(ViewDistance, 0f, false));
        host.Scenes.Register(SceneName + "Spinning", () => Build(ViewDistance, 0f, true));
        host.Scenes.Register(CloseSceneName, () => Build(6.5f, 0.5f, false));
        host.Scenes.Register(CloseSceneName + "Right", () => Build(6.5f, -0.5f, false));
    }

    private static void Build(float distance, float zoomOnLeft, bool spin)
    {
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Color(0.45f, 0.46f, 0.5f);

        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.62f, 0.78f, 0.92f);
        cam.fieldOfView = 60f;
        // Close by, the camera looks at one half of the line-up at a time (a negative share: the right half).
        float x = zoomOnLeft * -14f;
        camGo.transform.position = new Vector3(x, 1.5f + distance * 0.27f, -distance);
        camGo.transform.LookAt(new Vector3(x, 1.9f, 0f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1f;
        sun.color = new Color(1f, 0.96f, 0.9f);
        sun.transform.rotation = QuaternionExt.Euler(45f, -30f, 0f);

        var road = new GameObject("Road");
        road.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Plane(60f, 30f, name: "Showroom road");
        road.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit", "Showroom asphalt") { color = new Color(0.36f, 0.36f, 0.38f) };

        var kinds = new List<GrenadeType>();
        foreach (var t in Enum.GetValues<GrenadeType>())
        {
            if (WeaponModels.HasModel(t)) kinds.Add(t);
        }

        const int perRow = 12;
        const float spacing = 2.4f;
        for (int i = 0; i < kinds.Count; i++)
        {
            int row = i / perRow, col = i % perRow;
            int inRow = Math.Min(perRow, kinds.Count - row * perRow);
            var stand = new GameObject(kinds[i] + " stand");
            stand.transform.position = new Vector3((col - (inRow - 1) / 2f) * spacing, 0.9f + row * 2.3f, row * 0.5f);
            // Turned a little off square, so flat kinds show their face and round ones their depth.
            stand.transform.rotation = QuaternionExt.Euler(-10f, -25f, 0f);
            if (spin) stand.AddComponent<ShowroomTurntable>();
            WeaponModels.Build(kinds[i], stand.transform);
        }
    }
}
