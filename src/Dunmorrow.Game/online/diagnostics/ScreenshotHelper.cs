using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Diagnostics;

/// <summary>
/// Freezes the game and saves screenshots in store-listing sizes into the data folder: Space toggles
/// the game clock; while it is stopped S takes one shot per size of <see cref="shotInfo"/> (the window
/// is resized to each, heights above 1080 scaled down to 1080, and restored afterwards) and A saves
/// "Screenshot.png" at three times the screen's size. Files are numbered on from the highest number
/// already there ("1242x2208_11.png" after "_9" and "_10"). One per process.
/// </summary>
public class ScreenshotHelper : Behaviour
{
    public enum Orientation { portrait = 0, lancdscape = 1 }

    public struct IntVector2
    {
        public int x;
        public int y;

        public IntVector2(int x, int y)
        {
            this.x = x;
            this.y = y;
        }
    }

    public const int MaxHeight = 1080;

    private static readonly WaitForEndOfFrame EndOfFrame = WaitForEndOfFrame.Instance;

    private static ScreenshotHelper? _instance;

    public Orientation orientation = Orientation.lancdscape;
    public readonly List<IntVector2> shotInfo = new();
    public bool isPaused;
    public bool isTakingShots;

    /// <summary>The last file written by the shots.</summary>
    public string? lastFile;

    /// <summary>The one helper: found in the scene when not set yet, and kept across scene loads.</summary>
    public static ScreenshotHelper? instance
    {
        get
        {
            if (IsAlive(_instance)) return _instance;
            var found = FindObjectsOfType<ScreenshotHelper>();
            _instance = found.Count > 0 ? found[0] : null;
            if (_instance is not null) DontDestroyOnLoad(_instance.gameObject);
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (IsAlive(_instance) && !ReferenceEquals(_instance, this))
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
        shotInfo.Add(new IntVector2(1242, 2208));
        if (orientation == Orientation.lancdscape)
            for (int i = 0; i < shotInfo.Count; i++) shotInfo[i] = new IntVector2(shotInfo[i].y, shotInfo[i].x);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) ToggleTimeScale();
        if (!isPaused) return;
        if (Input.GetKeyDown(KeyCode.S)) GetScreenShots();
        if (Input.GetKeyDown(KeyCode.A)) CaptureScreen(Path.Combine(Application.persistentDataPath, "Screenshot.png"), 3);
    }

    /// <summary>A running clock stops (and the helper counts as paused); a stopped one runs at 1.</summary>
    public void ToggleTimeScale()
    {
        if (Time.timeScale > 0.01f)
        {
            Time.timeScale = 0f;
            isPaused = true;
        }
        else
        {
            Time.timeScale = 1f;
            isPaused = false;
        }
    }

    public void GetScreenShots() => StartRoutine(TakeScreenShots());

    /// <summary>One more than the highest number behind the last "_" of the data-folder files whose names
    /// hold <paramref name="typeExt"/> (extension left out); 0 when there is none.</summary>
    public static int GetFileNum(string typeExt) => GetFileNum(typeExt, Application.persistentDataPath);

    public static int GetFileNum(string typeExt, string folder)
    {
        int highest = -1;
        if (!Directory.Exists(folder)) return 0;
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            string name = Path.GetFileNameWithoutExtension(path);
            if (!Path.GetFileName(path).Contains(typeExt, StringComparison.Ordinal)) continue;
            int underscore = name.LastIndexOf('_');
            if (underscore < 0) continue;
            if (int.TryParse(name.AsSpan(underscore + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > highest) highest = n;
        }
        return highest < 0 ? 0 : highest + 1;
    }

    /// <summary>A size as the shot is taken: taller than <see cref="MaxHeight"/> scales down to it.</summary>
    public static IntVector2 Fitted(IntVector2 size)
        => size.y > MaxHeight ? new IntVector2((int)Math.Floor((double)size.x / size.y * MaxHeight), MaxHeight) : size;

    private IEnumerator TakeScreenShots()
    {
        Time.timeScale = 0f;
        var capture = Application.ScreenCapture;
        int screenW = Screen.width, screenH = Screen.height;
        if (isTakingShots) yield break;
        if (capture is null)
        {
            Log.Warning("ScreenshotHelper: there is no window to take screenshots of");
            Time.timeScale = 1f;
            yield break;
        }
        isTakingShots = true;
        lastFile = null;
        string folder = Application.persistentDataPath;
        for (int i = 0; i < shotInfo.Count; i++)
        {
            var size = shotInfo[i];
            string typeExt = size.x.ToString(CultureInfo.InvariantCulture) + "x" + size.y.ToString(CultureInfo.InvariantCulture);
            string file = typeExt + "_" + GetFileNum(typeExt, folder).ToString(CultureInfo.InvariantCulture) + ".png";
            size = shotInfo[i] = Fitted(size);
            capture.SetWindowSize(size.x, size.y);
            for (int f = 0; f < 3; f++) yield return EndOfFrame;
            string path = Path.Combine(folder, file);
            bool? written = null;
            capture.Capture(path, size.x, size.y, ok => written = ok);
            while (written is null) yield return null;
            if (written == true)
            {
                lastFile = path;
                Log.Info("Saving screenshot to " + path);
            }
        }
        capture.SetWindowSize(screenW, screenH);
        if (lastFile is not null) Reveal(lastFile);
        isTakingShots = false;
        Time.timeScale = 1f;
    }

    /// <summary>A picture of the screen at <paramref name="superSize"/> times its size.</summary>
    public static void CaptureScreen(string path, int superSize)
    {
        var capture = Application.ScreenCapture;
        if (capture is null)
        {
            Log.Warning("ScreenshotHelper: there is no window to take screenshots of");
            return;
        }
        capture.Capture(path, Screen.width * superSize, Screen.height * superSize, ok =>
        {
            if (ok) Log.Info("Saving screenshot to " + path);
        });
    }

    /// <summary>The desktop's file browser on the folder of the file: the folder goes as one argument, no shell.</summary>
    public static ProcessStartInfo RevealCommand(string file)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(Path.GetDirectoryName(Path.GetFullPath(file)) ?? ".");
        return start;
    }

    /// <summary>Shows the shots' folder; debug builds only, a release build leaves it to the log line.</summary>
    private static void Reveal(string file)
    {
#if DEBUG
        try
        {
            using var _ = Process.Start(RevealCommand(file));
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info("ScreenshotHelper: could not open the file browser: " + ex.Message);
        }
#else
        _ = file;
#endif
    }
}
