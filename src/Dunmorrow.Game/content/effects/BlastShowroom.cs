/*
 * Builds a test scene in code: camera, sun, road, weapon content, a blast driver and three
 * burnable posts. Register only files Build under the scene name, and Build does the work when
 * that scene is started. Build sets no post positions; it hands the posts to the driver, whose
 * Start places them and whose Update sets off the blasts.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Content.Effects;

/// <summary>
/// A look-at scene for the blasts: every key of the catalogue goes off on a line across a road, over
/// and over, with a few burnable posts beside the molotov. Start it with --scene BlastShowroom.
/// </summary>
public static class BlastShowroom
{
    public const string SceneName = "BlastShowroom";

    public static void Register(EngineHost host) => host.Scenes.Register(SceneName, Build);

    private static void Build()
    {
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Color(0.45f, 0.46f, 0.5f);
        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.62f, 0.78f, 0.92f);
        camGo.transform.position = new Vector3(0f, 14f, -34f);
        camGo.transform.LookAt(new Vector3(0f, 3f, 0f));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = QuaternionExt.Euler(45f, -30f, 0f);

        var road = new GameObject("Road");
        // The driver's spots reach x = ±25 and z = 25, inside this plane's half extents of 60 and
        // 30.
        road.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Plane(120f, 60f, name: "Showroom road");
        road.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit", "Showroom asphalt") { color = new Color(0.36f, 0.36f, 0.38f) };
        road.AddComponent<BoxCollider>().size = new Vector3(120f, 0.1f, 60f);

        WeaponsContent.BuildAll();
        // The posts list must be filled before the driver's Start runs, since Start places the
        // posts just once.
        var driver = new GameObject("Blast driver").AddComponent<BlastShowroomDriver>();
        // Start offsets post i by -2 + 2i in x, so three posts land at -2, 0 and 2, centred on the
        // molotov.
        for (int i = 0; i < 3; i++)
        {
            var post = new GameObject("Burnable post " + i);
            post.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(new Vector3(0.6f, 2f, 0.6f), new Color(0.55f, 0.4f, 0.25f));
            post.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit", "Post");
            post.AddComponent<BoxCollider>().size = new Vector3(0.6f, 2f, 0.6f);
            var point = new GameObject("Burn point");
            point.transform.SetParent(post.transform, false);
            // Half the post's height of 2; as a child, the point follows when the driver moves the
            // post.
            point.transform.localPosition = new Vector3(0f, 1f, 0f);
            post.AddComponent<Burnable>().burnPoints = [point.transform];
            driver.posts.Add(post.transform);
        }
    }
}
