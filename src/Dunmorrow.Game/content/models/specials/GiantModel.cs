/*
 * Assembles a giant from FigureRig's bones and adds its clips, gear, sounds, footfall dust and two
 * effects that start switched off. Build returns the pieces in Parts for the giant's components to
 * drive. What hangs from a bone is measured in bear units and grows with the model, while what
 * hangs from the root has to be multiplied by the scale by hand. Register offers a second,
 * separate figure, the zap skeleton, whose bones carry the same names so that a pose can be copied
 * across.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;
using static Dunmorrow.Game.Content.Models.ModelKit;

namespace Dunmorrow.Game.Content.Models.Specials;

/// <summary>
/// The giants: a bear figure three and more times a bear's size on a rig with a spine, a studded belt
/// and wrist bands (the boss also a fur mantle and iron shoulder plates), footfall dust, the dizzy
/// spiral over its head, a shock glow, and the skeleton the fence shows through it.
/// </summary>
internal static class GiantModel
{
    public const string SkeletonPath = "SpecialPrefabs/GiantZapSkeleton";

    private static readonly Color Leather = Rgb(90, 56, 30);
    private static readonly Color Iron = Rgb(120, 124, 132);
    private static readonly Color Brass = Rgb(236, 180, 50);
    private static readonly Color Mantle = Rgb(60, 40, 30);
    private static readonly Color Bone = Rgb(236, 244, 255);

    /// <summary>What the builder made for the giant's components.</summary>
    public sealed record Parts(Transform Model, Animation Anim, FigureRig.Bones Bones, BossSounds Sounds, GameObject Dizzy, GameObject Shock);

    /// <summary>
    /// Hands over the method rather than a finished object, under the path that a loader has to ask
    /// for.
    /// </summary>
    public static void Register(ResourceRegistry resources) => resources.Register(SkeletonPath, BuildSkeleton);

    /// <summary>
    /// Needs a root that rides RideHeight above the ground. The boss flag adds the mantle and
    /// changes the belt mesh's name; size comes from the scale alone.
    /// </summary>
    public static Parts Build(Transform root, float scale, Material look, bool boss)
    {
        // Both the spine and the root bone are required here: GiantClips addresses its curves
        // through them, and without either the paths would not match.
        var bones = FigureRig.Build(root, "Model", look, spine: true, rootBone: MiniBossBear.RootBone);
        var model = bones.Root;
        // Lowers the feet from the root's riding height to the ground.
        model.localPosition = new Vector3(0f, -SpecialsContent.RideHeight, 0f);
        model.localScale = Vector3.One * scale;
        var anim = model.gameObject.AddComponent<Animation>();
        // Nothing plays until a component asks for a clip by the name it is added under below.
        anim.playAutomatically = false;
        foreach (var clip in GiantClips.All.Value) anim.AddClip(clip, clip.name);

        var gear = new ModelKit().Torus(0.26f, 0.05f, Leather, new Vector3(0f, 0.04f, 0f), majorSegments: 20)
            .Box(new Vector3(0.16f, 0.12f, 0.05f), Brass, new Vector3(0f, 0.04f, 0.27f));
        // Eight studs 45 degrees apart: the first at the front over the buckle, the third at x
        // 0.29. Dividing by 8f matters, since whole-number division would put them all at angle 0.
        for (int i = 0; i < 8; i++)
        {
            float a = i / 8f * MathF.Tau;
            gear.Sphere(0.025f, Iron, new Vector3(MathF.Sin(a) * 0.29f, 0.05f, MathF.Cos(a) * 0.29f), null, 6, 4);
        }
        // Hung from the spine, not the hips, so the belt leans with the chest during taunts.
        Attach(bones.Spine, "Belt", gear.Bake(boss ? "Boss belt" : "Mini-boss belt"), new Vector3(0f, 0.02f, 0f));
        // One mesh serves both wrists, 0.28 down the arm and so just above the hand socket at
        // 0.34.
        var band = new ModelKit().Torus(0.09f, 0.03f, Leather, Vector3.Zero, majorSegments: 12).Bake("Giant wrist band");
        Attach(bones.ArmL, "WristL", band, new Vector3(0f, -0.28f, 0f));
        Attach(bones.ArmR, "WristR", band, new Vector3(0f, -0.28f, 0f));
        if (boss)
        {
            var mantle = new ModelKit().Sphere(0.5f, Mantle, new Vector3(0f, 0.38f, -0.08f), new Vector3(0.66f, 0.28f, 0.5f), 14, 8);
            // Runs twice, for -1 and 1, to mirror the plate and spike: x is -0.3 then 0.3 for the
            // plate, and the spike's tilt is 25 then -25.
            for (int s = -1; s <= 1; s += 2)
            {
                mantle.Sphere(0.5f, Iron, new Vector3(s * 0.3f, 0.42f, 0f), new Vector3(0.24f, 0.16f, 0.26f), 12, 8);
                mantle.Cone(0.05f, 0.16f, Bone, new Vector3(s * 0.34f, 0.52f, 0f), new Vector3(0f, 0f, -s * 25f), 8);
            }
            Attach(bones.Spine, "Mantle", mantle.Bake("Boss mantle"), Vector3.Zero);
        }

        // Sits on the same object as the Animation whose run clip sends the footstep events.
        var sounds = model.gameObject.AddComponent<BossSounds>();
        var footsteps = new GameObject("Footsteps").AddComponent<AudioSource>();
        footsteps.transform.SetParent(root, false);
        footsteps.playOnAwake = false;
        footsteps.volume = 0.7f;
        sounds.idleAudioSource = footsteps;
        // The dust hangs from the unscaled root, so the stance is scaled here: at a scale of 3 the
        // feet are 0.48 to either side.
        float foot = 0.16f * scale;
        // A little above the feet, which stand at minus RideHeight.
        float ground = -SpecialsContent.RideHeight + 0.1f;
        sounds.dustPoofParticlesLeft = SpecialEffects.Footfall(root, "DustL1", new Vector3(-foot, ground, 0.1f));
        sounds.dustPoofParticlesLeft2 = SpecialEffects.Footfall(root, "DustL2", new Vector3(-foot, ground, 0.1f));
        sounds.dustPoofParticlesRight = SpecialEffects.Footfall(root, "DustR1", new Vector3(foot, ground, 0.1f));
        sounds.dustPoofParticlesRight2 = SpecialEffects.Footfall(root, "DustR2", new Vector3(foot, ground, 0.1f));

        // Dizzy stars circling above the head.
        var dizzy = new GameObject("Dizzy");
        // Parented to the head bone, so the stars follow it as it lolls and grow with the model.
        dizzy.transform.SetParent(bones.Head, false);
        dizzy.transform.localPosition = new Vector3(0f, 0.75f, 0f);
        var stars = new ModelKit();
        // Five stars 72 degrees apart; the odd ones are white and sit 0.04 higher, the even ones
        // yellow.
        for (int i = 0; i < 5; i++)
        {
            float a = i / 5f * MathF.Tau;
            stars.Sphere(0.06f, i % 2 == 0 ? Rgb(255, 236, 80) : Rgb(255, 255, 255), new Vector3(MathF.Sin(a) * 0.32f, 0.04f * (i % 2), MathF.Cos(a) * 0.32f), null, 8, 6);
        }
        dizzy.AddComponent<MeshFilter>().sharedMesh = stars.Bake("Dizzy stars");
        dizzy.AddComponent<MeshRenderer>().sharedMaterial = Materials.WorldMaterials.Glow;
        // Has its own Animation, so the stars can spin while the body plays another clip.
        var spin = dizzy.AddComponent<Animation>();
        spin.playAutomatically = false;
        spin.AddClip(GiantClips.Dizzy.Value, MiniBossBear.DizzyClip);
        dizzy.SetActive(false);

        // A blue glow round the body while the fence shocks it.
        var shock = new GameObject("ShockOutline");
        shock.transform.SetParent(root, false);
        // Centred 0.62 body units above the feet and 1.45 tall, so the glow reaches from just
        // under the feet to about 1.35. It hangs from the root and does not follow the pose.
        shock.transform.localPosition = new Vector3(0f, -SpecialsContent.RideHeight + 0.62f * scale, 0f);
        shock.transform.localScale = new Vector3(0.9f, 1.45f, 0.8f) * scale;
        shock.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Sphere(0.5f, 18, 12, Color.white, "Shock glow");
        shock.AddComponent<MeshRenderer>().sharedMaterial = ShockMaterial.Value;
        shock.SetActive(false);

        return new Parts(model, anim, bones, sounds, dizzy, shock);
    }

    /// <summary>
    /// Made with the first giant and shared by later ones, so tinting it for one would tint the
    /// glow of all.
    /// </summary>
    private static readonly Lazy<Material> ShockMaterial = new(() =>
        new Material("Additive", "Giant shock") { mainTexture = ProceduralTextures.SoftCircle(32, new Color(0.35f, 0.75f, 1f, 0.8f), 0.1f, "GiantShock") });

    private static void Attach(Transform bone, string name, Mesh mesh, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(bone, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = BearLook.GearMaterial;
    }

    /// <summary>
    /// The skeleton of a giant, glowing bone-white: bones named as the giant's, so the fence's zap can
    /// copy the giant's pose onto it. The mini-boss places it 0.6 down and forward; its model sits back
    /// by as much, so skull and ribs line up with the giant.
    /// </summary>
    private static GameObject BuildSkeleton()
    {
        // Sized for the mini-boss, whichever giant is being shocked.
        float scale = SpecialsContent.MiniBossScale;
        var root = new GameObject("GiantZapSkeleton");
        // With the caller's shift of -0.6 in height and 0.6 forward, this comes to minus
        // RideHeight and 0, the same place Build gives a giant's model.
        var model = FigureRig.Pivot(root.transform, "SkeletonModel", new Vector3(0f, 0.6f - SpecialsContent.RideHeight, -0.6f));
        model.localScale = Vector3.One * scale;
        // From here down the names must equal those in FigureRig.Build; renaming a bone in one
        // place alone would leave it without a partner when the pose is copied.
        var rig = FigureRig.Pivot(model, MiniBossBear.RootBone, Vector3.Zero);
        var hips = FigureRig.Pivot(rig, "Hips", new Vector3(0f, BearFigure.HipHeight, 0f));
        var spine = FigureRig.Pivot(hips, "Spine", Vector3.Zero);
        var head = FigureRig.Pivot(spine, "Head", BearFigure.HeadPivot);
        var armL = FigureRig.Pivot(spine, "ArmL", BearFigure.ShoulderL);
        var armR = FigureRig.Pivot(spine, "ArmR", BearFigure.ShoulderR);
        var legL = FigureRig.Pivot(hips, "LegL", BearFigure.HipL);
        var legR = FigureRig.Pivot(hips, "LegR", BearFigure.HipR);

        var ribs = new ModelKit().Cylinder(0.03f, 0.46f, Bone, new Vector3(0f, 0.22f, -0.08f), default, 8);
        // Four ribs narrowing downwards: radii 0.16, 0.145, 0.13 and 0.115 at heights 0.34, 0.26,
        // 0.18 and 0.10.
        for (int i = 0; i < 4; i++) ribs.Torus(0.16f - i * 0.015f, 0.018f, Bone, new Vector3(0f, 0.34f - i * 0.08f, 0f), new Vector3(0f, 0f, 0f), 14, 4);
        ribs.Sphere(0.5f, Bone, new Vector3(0f, 0.0f, 0f), new Vector3(0.3f, 0.12f, 0.18f), 10, 6);
        Bone3(spine, "RibsMesh", ribs.Bake("Skeleton ribs"));
        var skull = new ModelKit().Sphere(0.5f, Bone, new Vector3(0f, 0.26f, 0f), new Vector3(0.44f, 0.4f, 0.42f), 14, 10)
            .Sphere(0.06f, Rgb(20, 30, 60), new Vector3(-0.09f, 0.3f, 0.19f), null, 8, 6)
            .Sphere(0.06f, Rgb(20, 30, 60), new Vector3(0.09f, 0.3f, 0.19f), null, 8, 6)
            .Box(new Vector3(0.2f, 0.06f, 0.1f), Bone, new Vector3(0f, 0.1f, 0.16f));
        Bone3(head, "SkullMesh", skull.Bake("Skeleton skull"));
        // Modelled hanging down from its pivot, so it swings from the shoulder as the arm does;
        // the knob at -0.34 is level with the hand socket. The leg below follows the same rule
        // from the hip.
        var limb = new ModelKit().Cylinder(0.035f, 0.32f, Bone, new Vector3(0f, -0.17f, 0f), default, 8)
            .Sphere(0.05f, Bone, new Vector3(0f, -0.34f, 0f), null, 8, 6).Bake("Skeleton limb");
        Bone3(armL, "ArmBoneL", limb);
        Bone3(armR, "ArmBoneR", limb);
        var leg = new ModelKit().Cylinder(0.04f, 0.5f, Bone, new Vector3(0f, -0.27f, 0f), default, 8)
            .Sphere(0.06f, Bone, new Vector3(0f, -0.54f, 0.05f), null, 8, 6).Bake("Skeleton leg");
        Bone3(legL, "LegBoneL", leg);
        Bone3(legR, "LegBoneR", leg);
        return root;
    }

    /// <summary>
    /// Like Attach, but with the glow material in place of the gear's and no offset, since the bone
    /// meshes are modelled around their pivots.
    /// </summary>
    private static void Bone3(Transform bone, string name, Mesh mesh)
    {
        var go = new GameObject(name);
        go.transform.SetParent(bone, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = Materials.WorldMaterials.Glow;
    }
}
