namespace Dunmorrow.Engine;

/// <summary>What the window backend offers developer tools: pictures of the screen and the window's size.</summary>
public interface IScreenCapture
{
    /// <summary>Writes a PNG of the next frame drawn, scaled (bilinear) to <paramref name="width"/> x
    /// <paramref name="height"/>, to <paramref name="path"/>; <paramref name="done"/> hears whether it was written.</summary>
    void Capture(string path, int width, int height, Action<bool>? done = null);

    /// <summary>Makes the window this size (windowed); false when it cannot be.</summary>
    bool SetWindowSize(int width, int height);
}
