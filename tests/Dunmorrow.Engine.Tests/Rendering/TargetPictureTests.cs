using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Rendering;

/// <summary>A camera's own picture (a menu portrait) is drawn again only when it would come out different.</summary>
public sealed class TargetPictureTests : IDisposable
{
    // A portrait camera: 1.24 world units over 170 pixels, so a pixel is about 0.0073 units.
    private const float WorldPerPixel = 1.24f / 170f;
    private static readonly CameraView view = new(new Vector3(0, 0, -10), Vector3.UnitZ, -1, 1000f);
    private static readonly float[] scene = [170f, 170f, 0.55f, 0.76f, 0.95f];
    private readonly TestHost t = new();
    private readonly RenderBatcher batcher = new();
    private readonly TargetPicture picture = new();
    private readonly object target = new();
    private readonly GameObject head;
    private readonly Material skin = new("Lit") { mainTexture = new Texture2D(2, 2) };
    private int frame;

    public TargetPictureTests()
    {
        head = new GameObject("Head");
        head.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Sphere(0.5f);
        head.AddComponent<MeshRenderer>().sharedMaterial = skin;
        head.transform.localRotation = QuaternionExt.Euler(10f, 200f, 0f);
    }

    public void Dispose() => t.Dispose();

    /// <summary>One frame of the renderer: draws (and keeps) the picture only when it differs.</summary>
    private bool Frame(float[]? values = null)
    {
        values ??= scene;
        batcher.Build(t.Host.Rendering.Renderers, view);
        bool draw = picture.Differs(target, ++frame, values, batcher.Groups, WorldPerPixel);
        if (draw) picture.Keep(target, values, batcher.Groups);
        return draw;
    }

    public enum Change { Nothing, Nod, TinyNod, Skin, Tint, Background, CameraOff }

    [Theory]
    [InlineData(Change.Nothing, false)]
    [InlineData(Change.Nod, true)]        // 2 degrees: the rim of a 0.5 head moves some 2.4 pixels
    [InlineData(Change.TinyNod, false)]   // 0.1 degree: an eighth of a pixel
    [InlineData(Change.Skin, true)]       // another outfit's texture
    [InlineData(Change.Tint, true)]
    [InlineData(Change.Background, true)]
    [InlineData(Change.CameraOff, true)]  // a frame without the camera: the target may hold anything
    public void A_still_portrait_is_kept_and_a_change_draws_it_again(Change change, bool drawn)
    {
        Assert.True(Frame()); // the first picture is always drawn
        Assert.False(Frame()); // nothing moved
        var values = scene;
        switch (change)
        {
            case Change.Nod: head.transform.localRotation = QuaternionExt.Euler(12f, 200f, 0f); break;
            case Change.TinyNod: head.transform.localRotation = QuaternionExt.Euler(10.1f, 200f, 0f); break;
            case Change.Skin: skin.mainTexture = new Texture2D(2, 2); break;
            case Change.Tint: head.GetComponent<MeshRenderer>()!.material!.color = Color.red; break;
            case Change.Background: values = [170f, 170f, 0.55f, 0.76f, 0.90f]; break;
            case Change.CameraOff: frame++; break;
        }
        Assert.Equal(drawn, Frame(values));
        Assert.False(Frame(values)); // and then it holds still again
    }

    [Fact]
    public void A_slow_nod_is_drawn_again_once_it_shows_since_the_kept_picture()
    {
        Assert.True(Frame());
        int draws = 0;
        // 0.1 degree a frame for 60 frames: 6 degrees, each step far below a pixel.
        for (int i = 1; i <= 60; i++)
        {
            head.transform.localRotation = QuaternionExt.Euler(10f + (0.1f * i), 200f, 0f);
            if (Frame()) draws++;
        }
        // About 7 pixels at the rim in all: drawn a few times, not every frame and not never.
        Assert.InRange(draws, 3, 15);
    }
}
