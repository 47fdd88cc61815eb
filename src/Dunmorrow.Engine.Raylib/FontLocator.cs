using System.Diagnostics;

namespace Dunmorrow.Engine.Raylib;

/// <summary>Finds the interface font: fontconfig's match for "DejaVu Sans", else the usual Debian path.</summary>
public static class FontLocator
{
    public const string DebianDejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>A TrueType file to load, or null when none is found (the built-in font is used then).</summary>
    public static string? Find(string family = "DejaVu Sans")
    {
        var matched = AskFontconfig(family);
        if (matched is not null && File.Exists(matched) && IsTrueType(matched)) return matched;
        return File.Exists(DebianDejaVu) ? DebianDejaVu : null;
    }

    private static bool IsTrueType(string path) => path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static string? AskFontconfig(string family)
    {
        try
        {
            // Started directly, not through a shell: the family name is an argument, never parsed as a command.
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(family);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
