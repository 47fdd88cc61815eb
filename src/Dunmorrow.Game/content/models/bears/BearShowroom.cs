/*
 * Registers two viewing scenes and fills them from lists of bears. Each scene's callback runs
 * Build, which makes the light, camera, road, outfits, hat pool and enemy manager, and leaves the
 * line-up's measures on a BearShowroomDriver. The driver's Start does the rest: it instantiates
 * each template, spawns it, dresses it and stacks its riders. Start draws on the outfits and the
 * pool, so Build has to prepare both within the same scene.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Waves;
using O = Dunmorrow.Game.Enemies.BearOutfits.OutfitName;

namespace Dunmorrow.Game.Content.Models.Bears;

/// <summary>
/// Look-at scenes for the bears: "BearShowroom" is a row of bears in several outfits on their bikes,
/// close enough to read their faces; "BearShowroomAll" lines up every outfit of the catalogue, with
/// the sidecars, the Egypt bike and the bear on foot.
/// </summary>
public static class BearShowroom
{
    public const string SceneName = "BearShowroom";
    public const string AllSceneName = "BearShowroomAll";

    /// <summary>One bear of a line-up: its template, outfit, world and riders.</summary>
    public readonly record struct Entry(string Template, O Outfit, string World = "default", int Riders = 0, string Clip = "idle");

    public static readonly Entry[] Row =
    [
        new(BearTemplates.Normal, O.Biker),
        new(BearTemplates.Normal, O.Cowboy, Clip: "idle4Edit"),
        new(BearTemplates.Normal, O.PandaSamurai, Riders: 1),
        new(BearTemplates.Normal, O.Default),
        new(BearTemplates.Normal, O.Pharaoh, World: "egypt", Clip: "idle3Edit"),
        new(BearTemplates.Normal, O.RoadWarrior),
    ];

    public static void Register(EngineHost host)
    {
        // Six entries in one row 1.8 apart span 5 * 1.8 = 9, so the bears stand from x = -4.5 to
        // 4.5.
        host.Scenes.Register(SceneName, () => Build(Row, 1, 1.8f, 6.4f));
        host.Scenes.Register(AllSceneName, () => Build(AllEntries(), 3, 1.9f, 11.5f));
    }

    private static Entry[] AllEntries()
    {
        var list = new List<Entry>();
        // The world picks the bike as well as the setting: the driver passes it to SwitchToBike,
        // so these three outfits ride the Egypt bike.
        foreach (var o in Enum.GetValues<O>()) list.Add(new Entry(BearTemplates.Normal, o, o is O.Mummy or O.Pharaoh or O.Anubis ? "egypt" : "default"));
        list.Add(new Entry(BearTemplates.SideCar, O.Default));
        list.Add(new Entry(BearTemplates.SideCarNurse, O.Default));
        list.Add(new Entry(BearTemplates.NoBike, O.Ninja));
        // Two riders are the fewest that show both rider outfits and a rider sitting on another
        // rider.
        list.Add(new Entry(BearTemplates.Normal, O.Lumberjack, Riders: 2));
        return list.ToArray();
    }

    private static void Build(Entry[] entries, int rows, float spacing, float distance)
    {
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Color(0.5f, 0.5f, 0.55f);
        BearOutfits.SetupOutfits();

        // Rounds up, so no entry is left without a row: 10 entries in 3 rows give (10 + 2) / 3 = 4
        // per row, filled as 4, 4 and 2.
        int perRow = (entries.Length + rows - 1) / rows;
        // Measured between the centres of a full row's first and last bears, hence one gap fewer
        // than there are bears.
        float width = (perRow - 1) * spacing;
        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.62f, 0.78f, 0.92f);
        cam.fieldOfView = 50f;
        float lookY = rows > 1 ? 1.6f : 1.3f;
        // The camera stands on the -z side and rises with its distance: 1.3 + 0.64 = 1.94 high for
        // the single row, 1.6 + 2.53 = 4.13 for several, high enough to look over the front row.
        camGo.transform.position = new Vector3(0f, lookY + distance * (rows > 1 ? 0.22f : 0.1f), -distance);
        camGo.transform.LookAt(new Vector3(0f, lookY, rows > 1 ? 1.5f : 0f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1f;
        sun.color = new Color(1f, 0.96f, 0.9f);
        sun.transform.rotation = QuaternionExt.Euler(50f, -35f, 0f);

        var road = new GameObject("Road");
        road.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Plane(80f, 40f, name: "Bear showroom road");
        road.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit", "Bear showroom asphalt") { color = new Color(0.42f, 0.42f, 0.44f) };

        BearTemplates.BuildHatPool();
        var manager = new GameObject("EnemyManager").AddComponent<EnemyManager>();
        manager.pauseBearMovement = true;
        manager.defaultTeddyTex = BearTextures.Get("teddy");
        var driver = new GameObject("BearShowroomDriver").AddComponent<BearShowroomDriver>();
        // The component is added with its default fields and filled here, which works because they
        // are not read until Start.
        driver.entries = entries;
        driver.perRow = perRow;
        driver.spacing = spacing;
        driver.width = width;
    }
}

/// <summary>Spawns the line-up once the scene is awake, dresses each bear and holds it in place.</summary>
public sealed class BearShowroomDriver : Behaviour
{
    public BearShowroom.Entry[] entries = [];
    public int perRow = 6;
    public float spacing = 2f;
    public float width;

    /// <summary>
    /// Holds the bears that were spawned. A skipped template adds nothing, so an index here need
    /// not match the same index in entries.
    /// </summary>
    public readonly List<Enemy> bears = new();

    protected override void Start()
    {
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            var template = Resources.Load<GameObject>(e.Template);
            // The place is worked out from i, so a template that fails to load leaves a gap and
            // the other bears keep their places.
            if (template is null) continue;
            int row = i / perRow, col = i % perRow;
            // Taking off half the width centres a full row on x = 0. Odd rows move half a gap
            // sideways, so their bears show between those in front, and each row stands 3 further
            // from the camera.
            var pos = new Vector3(col * spacing - width / 2f + (row & 1) * spacing * 0.5f, 0f, row * 3f);
            var go = Instantiate(template, pos, Quaternion.Identity);
            // Done before Spawn, which seats the figure on the bike then shown. The bear on foot
            // has no switcher, so the call is skipped for it.
            go.GetComponent<EnemyBikeSwitcher>()?.SwitchToBike(e.World);
            var bear = go.GetComponent<Enemy>()!;
            bear.Spawn(pos, new EnemyManager.SpawnLocInfo { startSide = 0 }, false, true);
            bear.running = false;
            // Turned toward the camera, a little off square so the bikes show their length.
            go.transform.rotation = QuaternionExt.Euler(0f, 180f + (col - (perRow - 1) / 2f) * 5f + 40f, 0f);
            var outfit = BearOutfits.GetSpecificOutfit(e.Outfit);
            bear.myEnemyCharacter?.PutOnOutfit(outfit);
            for (int r = 0; r < e.Riders; r++)
            {
                var rider = HatPool.instance?.GetExtraBear();
                if (rider is null) break;
                // The first rider goes on the bear itself and each later one on the last rider in
                // the stack. The new rider is therefore added to the list only after Activate;
                // added earlier, it would be handed itself as its support.
                rider.Activate(bear.bearStack.Count > 0 ? bear.bearStack[^1] : bear.myEnemyCharacter!);
                bear.bearStack.Add(rider);
                rider.PutOnOutfit(BearOutfits.GetSpecificOutfit(r == 0 ? O.Mobster : O.KidNinja));
                rider.anim?.Play(e.Clip);
            }
            bear.myEnemyCharacter?.anim?.Play(e.Clip);
            bears.Add(bear);
        }
    }
}
