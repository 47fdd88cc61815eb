namespace Dunmorrow.Engine.Tests;

/// <summary>A fresh folder under the system temp folder, removed (permissions restored) on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(
            System.IO.Path.GetTempPath(), "dunmorrow-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                // A test may have made a folder read-only; give the owner its rights back first.
                const UnixFileMode Owner = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
                System.IO.File.SetUnixFileMode(Path, Owner);
                foreach (string dir in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories))
                {
                    System.IO.File.SetUnixFileMode(dir, Owner);
                }
            }

            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
