using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;
using static Dunmorrow.Game.Content.Models.ModelKit;
using Band = Dunmorrow.Game.Content.Models.Bears.BearLook.Band;

namespace Dunmorrow.Game.Content.Models.Bears;

/// <summary>
/// The bear figure, built facing +z with its feet at the origin: a round head with big ears, a light
/// snout and an angry face, a pear-shaped body, stubby arms and legs, each limb on a pivot that the
/// clips turn. The hips sit 0.65 above the feet, so a figure seated 0.65 below a bike's mount point
/// sits on the seat. Every mesh is shared by all bears; the look material is the figure's own.
/// </summary>
public static class BearFigure
{
    public const float HipHeight = 0.65f;

    public static readonly Vector3 HeadPivot = new(0f, 0.5f, 0f);
    public static readonly Vector3 ShoulderL = new(-0.27f, 0.38f, 0.02f);
    public static readonly Vector3 ShoulderR = new(0.27f, 0.38f, 0.02f);
    public static readonly Vector3 HipL = new(-0.14f, 0.02f, 0.02f);
    public static readonly Vector3 HipR = new(0.14f, 0.02f, 0.02f);

    private static readonly Color Ink = Rgb(22, 18, 20);
    private static readonly Color EyeWhite = Rgb(252, 250, 244);
    private static readonly Color Nose = Rgb(40, 26, 22);
    private static readonly Color Mouth = Rgb(120, 30, 34);
    private static readonly Color Tooth = Rgb(255, 255, 250);

    /// <summary>Depth from which the figure's coarse version is drawn (see <see cref="ModelKit.WithLowDetail"/>):
    /// there its rounder parts stray from the modelled ones by at most a pixel of a full-resolution
    /// picture. One coarse version, not several: every version of a part in view is a draw of its own.</summary>
    public static readonly float[] LowDetailFrom = [12f];

    private static readonly Lazy<Mesh> torso = new(() => ModelKit.WithLowDetail(level => new ModelKit()
        .Add(Sk(MeshBuilders.Sphere(0.5f, Lod(level, 16, 10), Lod(level, 10, 6)), Band.Torso, "torso"), new Vector3(0f, 0.22f, 0f), default, new Vector3(0.56f, 0.6f, 0.46f))
        .Add(Sk(MeshBuilders.Sphere(0.5f, Lod(level, 12, 6), Lod(level, 8, 4)), Band.Light, "belly"), new Vector3(0f, 0.17f, 0.12f), default, new Vector3(0.34f, 0.36f, 0.26f))
        .Bake("Bear torso" + LevelName(level)), LowDetailFrom));

    private static readonly Lazy<Mesh> head = new(() => ModelKit.WithLowDetail(level => new ModelKit()
        .Add(Sk(MeshBuilders.Sphere(0.5f, Lod(level, 18, 8), Lod(level, 12, 6)), Band.Head, "skull"), new Vector3(0f, 0.26f, 0f), default, new Vector3(0.64f, 0.56f, 0.56f))
        .Add(Sk(MeshBuilders.Sphere(0.5f, Lod(level, 10, 6), Lod(level, 8, 4)), Band.Head, "earL"), new Vector3(-0.23f, 0.5f, -0.03f), default, new Vector3(0.2f, 0.2f, 0.09f))
        .Add(Sk(MeshBuilders.Sphere(0.5f, Lod(level, 10, 6), Lod(level, 8, 4)), Band.Head, "earR"), new Vector3(0.23f, 0.5f, -0.03f), default, new Vector3(0.2f, 0.2f, 0.09f))
        .Add(Sk(MeshBuilders.Sphere(0.5f, Lod(level, 8, 6), Lod(level, 6, 3)), Band.Light, "innerL"), new Vector3(-0.23f, 0.5f, 0.0f), default, new Vector3(0.11f, 0.11f, 0.05f))
        .Add(Sk(MeshBuilders.Sphere(0.5f, Lod(level, 8, 6), Lod(level, 6, 3)), Band.Light, "innerR"), new Vector3(0.23f, 0.5f, 0.0f), default, new Vector3(0.11f, 0.11f, 0.05f))
        .Add(Sk(MeshBuilders.Sphere(0.5f, Lod(level, 12, 6), Lod(level, 8, 4)), Band.Light, "snout"), new Vector3(0f, 0.17f, 0.23f), default, new Vector3(0.27f, 0.19f, 0.2f))
        .Bake("Bear head" + LevelName(level)), LowDetailFrom));

    private static readonly Lazy<Mesh> arm = new(() => ModelKit.WithLowDetail(level => new ModelKit()
        .Add(Sk(MeshBuilders.Capsule(0.5f, 2.2f, Lod(level, 10, 6), Lod(level, 4, 2)), Band.Arms, "arm"), new Vector3(0f, -0.17f, 0f), default, new Vector3(0.15f, 0.13f, 0.15f))
        .Add(Sk(MeshBuilders.Sphere(0.5f, Lod(level, 10, 6), Lod(level, 8, 4)), Band.Light, "paw"), new Vector3(0f, -0.34f, 0.01f), default, new Vector3(0.16f, 0.14f, 0.16f))
        .Bake("Bear arm" + LevelName(level)), LowDetailFrom));

    private static readonly Lazy<Mesh> leg = new(() => ModelKit.WithLowDetail(level => new ModelKit()
        .Add(Sk(MeshBuilders.Capsule(0.5f, 2.4f, Lod(level, 10, 6), Lod(level, 4, 2)), Band.Legs, "leg"), new Vector3(0f, -0.25f, 0f), default, new Vector3(0.18f, 0.17f, 0.18f))
        .Add(Sk(MeshBuilders.Sphere(0.5f, Lod(level, 10, 6), Lod(level, 8, 4)), Band.Light, "foot"), new Vector3(0f, -0.52f, 0.06f), default, new Vector3(0.2f, 0.12f, 0.26f))
        .Bake("Bear leg" + LevelName(level)), LowDetailFrom));

    private static readonly Lazy<Mesh[]> faces = new(() =>
    [
        FaceLevels(FaceExpressionLook.Open, 0f), FaceLevels(FaceExpressionLook.Shut, 0f),
        FaceLevels(FaceExpressionLook.Open, -1f), FaceLevels(FaceExpressionLook.Open, 1f),
    ]);

    private enum FaceExpressionLook { Open, Shut }

    /// <summary>The segment count of a round part as modelled (level 0) and in the coarse version.</summary>
    private static int Lod(int level, int full, int coarse) => level == 0 ? full : coarse;

    private static string LevelName(int level) => level == 0 ? "" : " LOD" + level;

    private static Mesh Sk(Mesh m, Band band, string name) => BearLook.Skin(m, band, name);

    /// <summary>The face meshes in <see cref="EnemyCharacter.FaceExpression"/> order.</summary>
    public static Mesh[] FaceMeshes => faces.Value;

    public static Mesh Torso => torso.Value;
    public static Mesh Head => head.Value;
    public static Mesh Arm => arm.Value;
    public static Mesh Leg => leg.Value;

    private static Mesh FaceLevels(FaceExpressionLook kind, float look) => ModelKit.WithLowDetail(level => Face(kind, look, level), LowDetailFrom);

    /// <summary>Eyes under angry brows, a glossy nose and a toothy grin, in head space (the head
    /// pivot at the neck). <paramref name="look"/> shifts the pupils sideways (-1 left, 1 right).</summary>
    private static Mesh Face(FaceExpressionLook kind, float look, int level)
    {
        var k = new ModelKit();
        foreach (int s in new[] { -1, 1 })
        {
            var eye = new Vector3(s * 0.115f, 0.33f, 0.245f);
            if (kind == FaceExpressionLook.Open)
            {
                k.Sphere(0.5f, EyeWhite, eye, new Vector3(0.11f, 0.12f, 0.06f), Lod(level, 12, 6), Lod(level, 8, 4));
                k.Sphere(0.5f, Ink, eye + new Vector3(0.022f * look, -0.008f, 0.026f), new Vector3(0.06f, 0.07f, 0.03f), Lod(level, 10, 5), Lod(level, 6, 3));
                k.Sphere(0.5f, EyeWhite, eye + new Vector3(0.022f * look + 0.012f, 0.014f, 0.04f), new Vector3(0.018f, 0.018f, 0.01f), Lod(level, 6, 4), Lod(level, 4, 3));
            }
            else
            {
                // Squeezed shut: a dark ">" / "<" of two strokes.
                k.Box(new Vector3(0.09f, 0.02f, 0.02f), Ink, eye + new Vector3(0f, 0.012f, 0.03f), new Vector3(0f, 0f, s * 22f));
                k.Box(new Vector3(0.09f, 0.02f, 0.02f), Ink, eye + new Vector3(0f, -0.012f, 0.03f), new Vector3(0f, 0f, -s * 22f));
            }
            // Brows slanting down to the middle: these bears mean it.
            k.Box(new Vector3(0.12f, 0.03f, 0.03f), Ink, new Vector3(s * 0.11f, 0.41f, 0.24f), new Vector3(-12f, 0f, s * 20f));
        }
        k.Sphere(0.5f, Nose, new Vector3(0f, 0.225f, 0.33f), new Vector3(0.1f, 0.07f, 0.06f), Lod(level, 10, 5), Lod(level, 6, 3));
        k.Sphere(0.5f, EyeWhite, new Vector3(0.018f, 0.24f, 0.355f), new Vector3(0.025f, 0.015f, 0.01f), Lod(level, 6, 4), Lod(level, 4, 3));
        k.Box(new Vector3(0.13f, 0.035f, 0.02f), Mouth, new Vector3(0f, 0.125f, 0.315f), new Vector3(-20f, 0f, 0f));
        k.Box(new Vector3(0.03f, 0.025f, 0.015f), Tooth, new Vector3(-0.035f, 0.134f, 0.326f), new Vector3(-20f, 0f, 0f));
        k.Box(new Vector3(0.03f, 0.025f, 0.015f), Tooth, new Vector3(0.035f, 0.134f, 0.326f), new Vector3(-20f, 0f, 0f));
        return k.Bake("Bear face " + kind + (look < 0 ? " left" : look > 0 ? " right" : "") + LevelName(level));
    }

    /// <summary>A boarded bear's place on the truck's bed in the tailgate's frame (x is its slot).</summary>
    public static readonly Vector3 TruckStand = new(0f, 1.14f, 0.45f);

    /// <summary>The mass of a bear's figure, its bike and its crate.</summary>
    public const float BearMass = 100f;

    /// <summary>Builds a figure under <paramref name="parent"/> and returns its component (a figure or an extra rider).</summary>
    public static T Build<T>(Transform parent, string name) where T : EnemyCharacter, new()
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        root.tag = Dunmorrow.Game.Weapons.ContactTags.Enemy;

        var hips = Pivot(root.transform, "Hips", new Vector3(0f, HipHeight, 0f));
        var body = Skin(hips, "Body", Torso, Vector3.Zero);
        var headPivot = Pivot(hips, "Head", HeadPivot);
        var headSkin = Skin(headPivot, "HeadMesh", Head, Vector3.Zero);
        var faceGo = new GameObject("FaceMesh");
        faceGo.transform.SetParent(headPivot, false);
        var faceFilter = faceGo.AddComponent<MeshFilter>();
        faceFilter.sharedMesh = FaceMeshes[0];
        faceGo.AddComponent<MeshRenderer>().sharedMaterial = BearLook.FaceMaterial;

        var armL = Pivot(hips, "ArmL", ShoulderL);
        var armR = Pivot(hips, "ArmR", ShoulderR);
        var legL = Pivot(hips, "LegL", HipL);
        var legR = Pivot(hips, "LegR", HipR);
        var skins = new List<Renderer>
        {
            body, headSkin,
            Skin(armL, "ArmLMesh", Arm, Vector3.Zero), Skin(armR, "ArmRMesh", Arm, Vector3.Zero),
            Skin(legL, "LegLMesh", Leg, Vector3.Zero), Skin(legR, "LegRMesh", Leg, Vector3.Zero),
        };

        // The head socket is turned a quarter about z, so a hat worn at (0, 0, 270) sits upright.
        var hatSocket = Pivot(headPivot, "HatLocator", new Vector3(0f, 0.5f, -0.02f));
        hatSocket.localRotation = QuaternionExt.Euler(0f, 0f, 90f);
        var neck = Pivot(hips, "NeckLocator", new Vector3(0f, 0.45f, 0f));
        var handL = Pivot(armL, "HandL", new Vector3(0f, -0.34f, 0.02f));
        var handR = Pivot(armR, "HandR", new Vector3(0f, -0.34f, 0.02f));
        var shoulderPadL = Pivot(armL, "ShoulderLocL", new Vector3(0f, 0.02f, 0f));
        var shoulderPadR = Pivot(armR, "ShoulderLocR", new Vector3(0f, 0.02f, 0f));
        var plunger = Pivot(headPivot, "PlungerLocator", new Vector3(0f, 0.2f, 0.36f));
        var rock = Pivot(armR, "RockSpawn", new Vector3(0f, -0.42f, 0.04f));

        var rb = root.AddComponent<Rigidbody>();
        // The bear code's pushes are sized for a bear of about 100: a blast throws one a few metres up
        // and away, a knock-off tumbles it off the back of the bike.
        rb.mass = BearMass;
        rb.isKinematic = true;
        var bodyCol = root.AddComponent<SphereCollider>();
        bodyCol.center = new Vector3(0f, HipHeight + 0.22f, 0f);
        bodyCol.radius = 0.32f;
        // The face takes plungers: its collider's object name holds "Face".
        var faceCol = Pivot(headPivot, "HeadFace", new Vector3(0f, 0.26f, 0.05f)).gameObject;
        faceCol.tag = Dunmorrow.Game.Weapons.ContactTags.Enemy;
        faceCol.AddComponent<SphereCollider>().radius = 0.3f;
        // A stacked rider's colliders tell the darts that hit them apart from the rider's own.
        bool stacked = typeof(T) == typeof(EnemyExtraBikeBear);
        if (stacked)
        {
            faceCol.AddComponent<EnemyColliderStack>();
            root.AddComponent<EnemyColliderStack>();
        }
        else
        {
            faceCol.AddComponent<EnemyCollider>();
            root.AddComponent<EnemyCollider>();
        }
        // Fire catches on a bear's body and head (its riders burn with it, not on their own).
        if (!stacked) root.AddComponent<Dunmorrow.Game.Weapons.Burnable>().burnPoints = [Pivot(hips, "BurnPointBody", Vector3.Zero), Pivot(headPivot, "BurnPointHead", Vector3.Zero)];

        var anim = root.AddComponent<Animation>();
        anim.playAutomatically = false;
        // A crowd rides far behind and beside the truck: the ones nobody looks at closely move on less often.
        anim.culling = AnimationCulling.ReduceFarOrUnseen;

        var figure = root.AddComponent<T>();
        figure.partRenderer = body;
        figure.skinRenderers = skins;
        figure.faceFilter = faceFilter;
        figure.faceMeshes = FaceMeshes;
        figure.bearHeadLocater = hatSocket;
        figure.neckLocator = neck;
        figure.leftHandLocator = handL;
        figure.rightHandLocator = handR;
        figure.leftShoulderLocator = shoulderPadL;
        figure.rightShoulderLocator = shoulderPadR;
        figure.plungerLocator = plunger;
        figure.rockSpawn = rock;
        figure.bodyCollider = bodyCol;
        // Where a boarded bear stands in the truck's tailgate frame (the truck model hangs under the
        // tailgate, turned to the road): on the bed's floor just inside the tailgate, facing the cab.
        figure.bearToTruckOffset = TruckStand;
        figure.flyBearToTruckOffset = TruckStand + new Vector3(0f, 0.5f, -0.2f);
        figure.scorchLightmap = BearTextures.Scorch;
        figure.anim = anim;
        return figure;
    }

    private static Transform Pivot(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    private static MeshRenderer Skin(Transform parent, string name, Mesh mesh, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = TeddyMaterial;
        return r;
    }

    private static readonly Lazy<Material> teddy = new(() => new Material(EnemyCharacter.BearShader, "Teddy") { mainTexture = BearTextures.Get("teddy") });

    /// <summary>The plain look every figure starts with; a figure makes its own copy when it dresses.</summary>
    public static Material TeddyMaterial => teddy.Value;
}
