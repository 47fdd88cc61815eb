/*
 * Tests how QualitySet picks High or Low from the stored choice, the GPU blacklist and the
 * graphics device, and how that tier drives the cameras, fog, render scale and hidden detail.
 * QualityRig writes the device text and stored values first, then Start adds the component and
 * runs the frames in which it picks and switches. Results are read mostly from static state such
 * as QualitySet.currentQuality, RenderQuality, Camera.main and KeychainPrefs. Camera changes
 * arrive some frames after the call that asks for them, so tests run frames before checking them.
 * The tile and options-button tests use RoadRig and HudRig instead, because they need a road or a
 * dialog.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.World;

public sealed class QualitySetTests
{
    /// <summary>The tier's objects as the game scene has them: the post-effect camera object, the plain
    /// camera with its matrix feeder, the empty camera, and a GPU that says what it is.</summary>
    private sealed class QualityRig : IDisposable
    {
        public readonly CoreHost Core = new();
        public readonly GameObject Dof;
        public readonly Camera Plain;
        public readonly Camera Empty;
        public readonly ShaderCameraMatrix Matrix;
        public QualitySet? Quality;

        /// <summary>
        /// Everything the pick depends on is written here, before QualitySet exists.
        /// </summary>
        public QualityRig(string gpu, int? storedTier = null, string? storedBlacklist = null)
        {
            var device = Core.Host.Rendering.Device;
            device.name = gpu;
            device.vendor = "Test Vendor";
            device.version = "4.6";
            // A null argument leaves the key unwritten, which is not the same as storing 0: 0 is a
            // choice of Low, while a missing key lets the device decide.
            if (storedTier is { } t) KeychainPrefs.SetInt(QualitySet.QUAL_PARAM, t);
            if (storedBlacklist is not null) KeychainPrefs.SetString(QualitySet.BL_GPU_KEY, storedBlacklist);
            Dof = new GameObject("Main Camera") { tag = Tags.MainCamera };
            Dof.AddComponent<Camera>();
            var plainGo = new GameObject("Default Camera");
            Plain = plainGo.AddComponent<Camera>();
            // The plain camera, its feeder and the empty camera start disabled, so whichever is on
            // later was turned on by the tier switch.
            Plain.enabled = false;
            Matrix = plainGo.AddComponent<ShaderCameraMatrix>();
            Matrix.enabled = false;
            Empty = new GameObject("RenderNull").AddComponent<Camera>();
            Empty.enabled = false;
            var pem = CoreHost.Add<PostEffectManager>("PostEffectManager");
            pem.DofObject = Dof;
            pem.DefaultCam = Plain;
            pem.shaderMatrix = Matrix;
        }

        /// <summary>
        /// Kept apart from the constructor so that a test can put objects into the scene before the
        /// tier is picked, as the test of the low-tier detail does.
        /// </summary>
        public QualitySet Start()
        {
            Quality = CoreHost.Add<QualitySet>("QualitySet");
            Quality.RenderNull = Empty;
            Core.Frames(4);                               // the pick, then the delayed camera switch
            return Quality;
        }

        public void Dispose() => Core.Dispose();
    }

    /// <summary>
    /// The blacklist is null in each row, so the built-in list applies and is what the test finds
    /// stored afterwards.
    /// </summary>
    public static TheoryData<string, int?, string?, QualitySet.QualityVal> Picks => new()
    {
        // GPU, stored tier (1 High, 0 Low), stored blacklist, tier in force.
        { "NVIDIA GeForce RTX 3060", 1, null, QualitySet.QualityVal.High },
        { "NVIDIA GeForce RTX 3060", 0, null, QualitySet.QualityVal.Low },
        // A stored High does not hold on a GPU of the blacklist (the built-in one, stored at the first start).
        { "Adreno (TM) 220", 1, null, QualitySet.QualityVal.Low },
        // Nothing stored: a software rasteriser starts on Low.
        { "llvmpipe (LLVM 15.0.6, 256 bits)", null, null, QualitySet.QualityVal.Low },
        // The player's choice holds on it too.
        { "llvmpipe (LLVM 15.0.6, 256 bits)", 1, null, QualitySet.QualityVal.High },
    };

    /// <summary>
    /// In the third row the stored tier is 1, but the words Adreno and 220 both occur in the GPU
    /// name and form an entry of the built-in list. The tier becomes Low and the stored 1 is
    /// overwritten with 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Picks))]
    public void TheTierIsThePlayersChoiceElseTheDevicesAndABlacklistedGpuIsAlwaysLow(string gpu, int? stored, string? blacklist, QualitySet.QualityVal expected)
    {
        using var rig = new QualityRig(gpu, stored, blacklist);
        rig.Start();
        Assert.Equal(expected, QualitySet.currentQuality);
        // The fallback of -1 fits neither tier, so a missing key fails here. This shows that the
        // tier is written back even when nothing was stored before.
        Assert.Equal(expected == QualitySet.QualityVal.High ? 1 : 0, KeychainPrefs.GetInt(QualitySet.QUAL_PARAM, -1));
        Assert.Equal(GameParameters.GPUBlacklist.DefaultValue, KeychainPrefs.GetString(QualitySet.BL_GPU_KEY, ""));
        bool high = expected == QualitySet.QualityVal.High;
        Assert.Equal(high, rig.Dof.activeSelf);
        Assert.Equal(!high, rig.Plain.enabled);
        Assert.Equal(!high, rig.Matrix.enabled);
        // Code that asks for Camera.main must get the camera that draws, so the main role has to
        // move with the tier.
        Assert.Same(high ? rig.Dof.GetComponent<Camera>() : rig.Plain, Camera.main);
        // The Low value is read from the component, so tuning its default does not break this
        // test.
        Assert.Equal(high ? 1f : rig.Quality!.lowRenderScale, RenderQuality.Scale);
        Assert.Equal(high, RenderSettings.fog);
        Assert.True(RenderQuality.Render3D);
    }

    [Fact]
    public void AFirstStartOnAGpuMachineIsHighThoughTheLowEndTestSaysYesEverywhere()
    {
        using var rig = new QualityRig("NVIDIA GeForce RTX 3060");
        var q = rig.Start();
        // The low-end test sets the lighter paths of play; the tier follows the graphics device only.
        Assert.True(UtilScript.isShittyDevice());
        Assert.Equal(QualitySet.QualityVal.High, QualitySet.currentQuality);
        Assert.Equal("", q.lowEndReason);
    }

    /// <summary>
    /// An entry is compared word by word, not as a phrase: "Adreno 220" matches "Adreno (TM) 220"
    /// because both words occur, though something stands between them. Against "Adreno (TM) 230"
    /// the word 220 is missing and the entry fails.
    /// </summary>
    public static TheoryData<string, string, bool> Blacklists => new()
    {
        // stored blacklist, GPU name (vendor "Test Vendor", version "4.6"), blacklisted
        { "Adreno 220|Adreno 230|POWERVR SGX 535", "Adreno (TM) 220", true },
        { "adreno 220", "ADRENO (TM) 220", true },            // letter case on either side does not matter
        { "Adreno 220", "Adreno (TM) 230", false },           // every word of an entry must occur
        { "Mali|Adreno 230", "Mali-G76 MC4", true },
        { "POWERVR SGX 535", "PowerVR SGX 540", false },
        { "test  vendor", "Anything", true },                 // the vendor is part of the device text
        // Entries without words name no GPU: an empty list, a trailing "|", blanks.
        { "", "NVIDIA GeForce RTX 3060", false },
        { "Adreno 220|", "NVIDIA GeForce RTX 3060", false },
        { "Adreno 220|   |Mali", "NVIDIA GeForce RTX 3060", false },
    };

    [Theory]
    [MemberData(nameof(Blacklists))]
    public void TheBlacklistMatchesAGpuWhenAllTheWordsOfAnEntryOccur(string blacklist, string gpu, bool expected)
    {
        // No QualitySet component is needed: CheckGPU is static and works from the device text and
        // the stored list.
        using var core = new CoreHost();
        core.Host.Rendering.Device.name = gpu;
        core.Host.Rendering.Device.vendor = "Test Vendor";
        core.Host.Rendering.Device.version = "4.6";
        Assert.False(QualitySet.CheckGPU());              // nothing stored: nothing is blacklisted
        KeychainPrefs.SetString(QualitySet.BL_GPU_KEY, blacklist);
        Assert.Equal(expected, QualitySet.CheckGPU());
    }

    /// <summary>
    /// A remote value replaces the built-in list as a whole; the second row's result holds no
    /// built-in entry.
    /// </summary>
    [Theory]
    [InlineData("{}", "Adreno 220|Adreno 230|POWERVR SGX 535")]
    [InlineData("""{"GPUBlacklist": "Mali-400|Adreno 305"}""", "Mali-400|Adreno 305")]
    public void ARemoteBlacklistThatIsAbsentReadsAsTheBuiltInOne(string remote, string expected)
    {
        using var rc = new RemoteConfigHost(remote);
        rc.StartInitialized();
        Assert.Equal(expected, QualitySet.RemoteBlacklist());
    }

    [Fact]
    public void AFullScreenDialogSwitchesThe3DPassOffAndClosingItRestoresTheTier()
    {
        using var rig = new QualityRig("NVIDIA GeForce RTX 3060", storedTier: 1);
        var q = rig.Start();
        // The empty camera comes on at once, while the tier's camera goes off two frames later, so
        // a camera stays enabled during the change.
        q.SetRenderNull();
        Assert.True(rig.Empty.enabled);
        rig.Core.Frames(1);                               // the switch waits for the end of the frame and one more
        Assert.True(rig.Dof.activeSelf);
        rig.Core.Frames(1);
        Assert.False(rig.Dof.activeSelf);
        Assert.False(rig.Plain.enabled);
        Assert.False(RenderQuality.Render3D);

        // Going back runs the same way: the empty camera goes off at once and the tier's camera is
        // back within two frames. The tier itself was not changed by the dialog, so High is still
        // in force.
        q.ResetQuality();
        Assert.False(rig.Empty.enabled);
        rig.Core.Frames(2);
        Assert.True(rig.Dof.activeSelf);
        Assert.Equal(Tags.MainCamera, rig.Dof.tag);
        Assert.False(rig.Plain.enabled);
        // The plain camera must not keep the main tag, or Camera.main could return a disabled role
        // instead of the High camera.
        Assert.Equal(Tags.Untagged, rig.Plain.tag);
        Assert.True(RenderQuality.Render3D);
        Assert.Equal(QualitySet.QualityVal.High, QualitySet.currentQuality);
    }

    [Fact]
    public void TheLowTierHidesWhatIsMarkedForItAndTheHighTierShowsItAgain()
    {
        using var rig = new QualityRig("NVIDIA GeForce RTX 3060", storedTier: 0);
        // Made before Start, so the first pick of Low already has to hide it.
        var detail = new GameObject("Detail");
        detail.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(System.Numerics.Vector3.One);
        var r = detail.AddComponent<MeshRenderer>();
        detail.AddComponent<RemoveForLowQty>();
        var q = rig.Start();
        Assert.False(r.enabled);
        q.AddToDisableOnLow(detail);                      // registered once however often it is added
        Assert.Single(q.DisableOnLow, g => ReferenceEquals(g, detail));
        // Turned on by hand to show that adding a known object again still hides it and is not
        // simply skipped.
        r.enabled = true;
        q.AddToDisableOnLow(detail);                      // but hidden again at once on Low
        Assert.False(r.enabled);

        q.SetQualityToHigh();
        Assert.True(r.enabled);
        q.SetQualityToLow();
        Assert.False(r.enabled);
        // The call is static, yet it empties the list of the live instance.
        QualitySet.ClearDisableOnLow();
        Assert.Empty(q.DisableOnLow);
    }

    [Fact]
    public void ATileLaidOnTheLowTierLeavesItsLowTierDetailHidden()
    {
        using var road = new RoadRig(withBend: false);
        var quality = new GameObject("QualitySet").AddComponent<QualitySet>();
        // Written after the component is added but before a frame runs, which is early enough
        // because the tier is picked during the frames below.
        KeychainPrefs.SetInt(QualitySet.QUAL_PARAM, 0);
        road.Frames(3);
        Assert.Equal(QualitySet.QualityVal.Low, QualitySet.currentQuality);
        // A tile without a marked renderer would let the loop below pass without testing the
        // hiding, so one is searched for and required.
        var tile = road.Road!.roadTilesActive.Find(t => t.isPooled && Array.Exists(t.renderers, x => x.GetComponent<RemoveForLowQty>() is not null));
        Assert.NotNull(tile);
        // Laying a tile turns its renderers on, so that step has to leave out the marked ones
        // while Low is in force.
        foreach (var r in tile!.renderers)
            Assert.Equal(r.GetComponent<RemoveForLowQty>() is null, r.enabled);
        quality.SetQualityToHigh();
        // The tile's renderers are switched on again as laying does it; on High the marked ones
        // are no longer held back.
        tile.EnableRenderers(true);
        Assert.All(tile.renderers, r => Assert.True(r.enabled));
    }

    [Fact]
    public void TheOptionsButtonDropsToLowAtOnceButAsksBeforeGoingHigh()
    {
        using var hud = new UI.HudRig();
        KeychainPrefs.SetInt(QualitySet.QUAL_PARAM, 1);
        var q = CoreHost.Add<QualitySet>("QualitySet");
        hud.Frames(2);
        var box = Dunmorrow.Game.UI.Hud.Dialog.Instance!;
        void Click(string button) => box.transform.FindDeep(button)!.GetComponent<UIButton>()!.Click();

        q.SetNext(null);                                 // High: Low at once, and a note saying so
        Assert.Equal(QualitySet.QualityVal.Low, QualitySet.currentQuality);
        Assert.Equal(0, KeychainPrefs.GetInt(QualitySet.QUAL_PARAM, -1));
        Assert.Equal("Low settings activated!", box.BodyLabel!.text);
        // Closes the note, so the same dialog can show the question next.
        Click("OkButton");

        q.SetNext(null);                                 // Low: a question first
        Assert.Equal("Activate High Settings? May not be supported by your device.", box.BodyLabel.text);
        // Declining must leave Low in force and still allow the question to be asked again.
        Click("NoButton");
        Assert.Equal(QualitySet.QualityVal.Low, QualitySet.currentQuality);
        q.SetNext(null);
        Click("YesButton");
        Assert.Equal(QualitySet.QualityVal.High, QualitySet.currentQuality);
        Assert.Equal(1, KeychainPrefs.GetInt(QualitySet.QUAL_PARAM, -1));
    }

    [Fact]
    public void TheRenderScaleOfATierCanBeTunedAndTakesEffectWhileThatTierIsOn()
    {
        using var rig = new QualityRig("NVIDIA GeForce RTX 3060", storedTier: 0);
        var q = rig.Start();
        q.SetRenderScale(QualitySet.QualityVal.Low, 0.5f);
        Assert.Equal(0.5f, RenderQuality.Scale);
        q.SetRenderScale(QualitySet.QualityVal.High, 0.8f);
        Assert.Equal(0.5f, RenderQuality.Scale);          // High is not in force
        q.SetQualityToHigh();
        // The High scale stored earlier is applied with the delayed switch, so it is read after
        // two frames. A scale set for the tier in force needs no frame.
        rig.Core.Frames(2);
        Assert.Equal(0.8f, RenderQuality.Scale);
        q.SetRenderScale(QualitySet.QualityVal.High, 7f);
        Assert.Equal(1f, RenderQuality.Scale);            // kept within 0.25 to 1
    }
}
