using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// Gives the window the pictures a desktop shows for it (the task bar, the window switcher, the
/// title bar): on X11 they become the window's _NET_WM_ICON. Several sizes let the desktop pick a
/// sharp one instead of scaling one picture. The pictures come from the caller, painted in code.
/// </summary>
internal static class WindowIcons
{
    public static unsafe void Set(IReadOnlyList<SpriteCanvas> pictures)
    {
        if (pictures.Count == 0) return;
        var images = new Image[pictures.Count];
        try
        {
            for (int i = 0; i < pictures.Count; i++) images[i] = TopRowFirst(pictures[i]);
            fixed (Image* first = images) Rl.SetWindowIcons(first, images.Length);
        }
        finally
        {
            // The window library keeps a copy of the pixels.
            foreach (var image in images)
                if (image.Data != null) NativeMemory.Free(image.Data);
        }
    }

    /// <summary>An RGBA image in unmanaged memory, rows from the top (a canvas starts at the bottom).</summary>
    private static unsafe Image TopRowFirst(SpriteCanvas picture)
    {
        int w = picture.width, h = picture.height;
        var data = (Color32*)NativeMemory.Alloc((nuint)(w * h), (nuint)sizeof(Color32));
        var pixels = picture.Pixels;
        for (int y = 0; y < h; y++)
            pixels.Slice((h - 1 - y) * w, w).CopyTo(new Span<Color32>(data + (y * w), w));
        return new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }
}
