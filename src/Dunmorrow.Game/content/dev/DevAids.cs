using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Dev aids of the game scene, each switched on by an environment variable and absent otherwise:
/// DUNMORROW_DEV_PLAY (scripted taps on the splash and the play button, so a run starts as a player
/// starts one; see <see cref="DevFrontEndScript"/>), DUNMORROW_DEV_THROW (game seconds into the run of
/// scripted upward swipes, comma-separated), DUNMORROW_DEV_QUIT (game seconds after the last swipe to
/// quit, for a screenshot), DUNMORROW_DEV_TARGETS (any value:
/// practice targets that keep their places behind the truck), DUNMORROW_DEV_BEARS (a count: that many
/// bears ride behind the truck, topped up while fewer are in play), DUNMORROW_DEV_HUD (any value: the
/// interface's popups, hits and boss bar played in a loop), DUNMORROW_DEV_DIALOG (game seconds: a
/// sample message box opens then) and DUNMORROW_DEV_KEYS (key presses at real-time seconds, "K@2,F9@6",
/// see <see cref="DevKeyScript"/>). Scripted swipes throw TNT: an inventory
/// without any is stocked with a new install's amount first.
/// </summary>
public static class DevAids
{
    public const string ThrowVariable = "DUNMORROW_DEV_THROW";
    public const string QuitVariable = "DUNMORROW_DEV_QUIT";
    public const string TargetsVariable = "DUNMORROW_DEV_TARGETS";
    public const string BearsVariable = "DUNMORROW_DEV_BEARS";

    /// <summary>Where the scripted swipe ends, as a share of the screen's height (longer throws higher).</summary>
    public const string ThrowToVariable = "DUNMORROW_DEV_THROW_TO";
    public const string HudVariable = "DUNMORROW_DEV_HUD";
    public const string DialogVariable = "DUNMORROW_DEV_DIALOG";
    public const string PlayVariable = "DUNMORROW_DEV_PLAY";

    /// <summary>Where the practice targets stand, from the truck: across the road around where a medium throw lands.</summary>
    public static readonly Vector3[] TargetOffsets =
    [
        new(-17f, 0f, -3.2f),
        new(-19f, 0f, 1.2f),
        new(-22f, 0f, 3.6f),
        new(-25f, 0f, -1f),
    ];

    /// <summary>Builds what the environment asks for; nothing when it asks for nothing.</summary>
    public static void BuildFromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(read(PlayVariable)))
        {
            var front = new GameObject("DevFrontEndScript").AddComponent<DevFrontEndScript>();
            front.goal = read(PlayVariable)!.Trim().ToLowerInvariant() switch
            {
                "menu" => DevFrontEndScript.Goal.Menu,
                "options" => DevFrontEndScript.Goal.Options,
                "controls" => DevFrontEndScript.Goal.Controls,
                "pause" => DevFrontEndScript.Goal.Pause,
                "gameover" => DevFrontEndScript.Goal.GameOver,
                "worlds" => DevFrontEndScript.Goal.Worlds,
                "waves" => DevFrontEndScript.Goal.Waves,
                _ => DevFrontEndScript.Goal.Play,
            };
            Log.Info("DevAids: playing through the front end with scripted taps");
        }
        var throws = ParseTimes(read(ThrowVariable));
        if (throws.Length > 0)
        {
            var script = new GameObject("DevThrowScript").AddComponent<DevThrowScript>();
            script.throwTimes = throws;
            script.countFromRunStart = true;
            if (InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.TNTs) <= 0)
                KeychainPrefs.SetInt(nameof(InventoryManager.ComsumableType.TNTs), GameConstants.START_TNT_AMOUNT);
            if (float.TryParse(read(QuitVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out float quit)) script.quitAfterLastThrow = quit;
            if (float.TryParse(read(ThrowToVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out float to) && to > script.from.Y && to <= 1f)
                script.to = new System.Numerics.Vector2(script.to.X, to);
            Log.Info("DevAids: scripted swipes at " + read(ThrowVariable));
        }
        DevKeyScript.CreateFromEnvironment(read);
        DevUltimates.CreateFromEnvironment(read);
        bool showcase = !string.IsNullOrEmpty(read(HudVariable));
        bool dialog = float.TryParse(read(DialogVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out float dialogAt) && dialogAt >= 0f;
        if (showcase || dialog)
        {
            var aid = new GameObject("DevHudShowcase").AddComponent<DevHudShowcase>();
            aid.enabled = true;
            aid.dialogAt = dialog ? dialogAt : -1f;
            if (!showcase) aid.showPopups = false;
        }
        if (int.TryParse(read(BearsVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out int bears) && bears > 0)
            new GameObject("DevBearRide").AddComponent<DevBearRide>().count = Math.Min(bears, 12);
        if (!string.IsNullOrEmpty(read(TargetsVariable)))
        {
            for (int i = 0; i < TargetOffsets.Length; i++)
                BuildTarget("DevTestTarget_" + (i + 1).ToString(CultureInfo.InvariantCulture), TargetOffsets[i], followTruck: true);
        }
    }

    /// <summary>Game seconds from "1.5, 4": unreadable entries are skipped with a warning; ascending.</summary>
    public static float[] ParseTimes(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return [];
        var times = new List<float>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float t) && float.IsFinite(t) && t >= 0f) times.Add(t);
            else Log.Warning("DevAids: " + ThrowVariable + " entry \"" + part + "\" is not a time in seconds");
        }
        times.Sort();
        return times.ToArray();
    }

    /// <summary>A practice target: a post with a round red-and-white face, tagged "Enemy" so weapons
    /// treat it like a bear, with a bar above that shows its health.</summary>
    public static DevTestTarget BuildTarget(string name, Vector3 position, bool followTruck)
    {
        var go = new GameObject(name) { tag = ContactTags.Enemy };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1f, 0f);
        box.size = new Vector3(0.4f, 2f, 1.2f);

        // The camera looks back along the road (-x): the face and the bar face +x.
        var post = new GameObject("Post", go.transform);
        post.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        post.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(new Vector3(0.15f, 1.2f, 0.15f), name: "Target post");
        post.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit", "Target wood") { color = new Color(0.55f, 0.38f, 0.2f) };

        var face = new GameObject("Face", go.transform);
        face.transform.localPosition = new Vector3(0f, 1.35f, 0f);
        face.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        face.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Cylinder(0.6f, 0.12f, 20, name: "Target face");
        var faceRenderer = face.AddComponent<MeshRenderer>();
        faceRenderer.sharedMaterial = new Material("Lit", "Target red") { color = new Color(0.9f, 0.15f, 0.12f) };

        var barBack = new GameObject("HealthBack", go.transform);
        barBack.transform.localPosition = new Vector3(0f, 2.35f, 0f);
        barBack.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(new Vector3(0.06f, 0.16f, 1.3f), name: "Bar back");
        barBack.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit", "Bar back") { color = new Color(0.15f, 0.15f, 0.15f) };
        var bar = new GameObject("HealthBar", barBack.transform);
        bar.transform.localPosition = new Vector3(0.05f, 0f, 0f);
        bar.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(new Vector3(0.06f, 0.12f, 1.25f), name: "Bar");
        bar.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit", "Bar green") { color = new Color(0.2f, 0.9f, 0.3f) };

        go.AddComponent<Burnable>().burnPoints = [face.transform];
        var target = go.AddComponent<DevTestTarget>();
        target.healthBar = bar.transform;
        target.face = faceRenderer;
        if (followTruck) target.followTruckOffset = position;
        return target;
    }
}
