using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Diagnostics;

/// <summary>
/// Lists what the scene uses, on keys held down (looked at every <see cref="minFramesBetweenInput"/>
/// frames): P the textures of active, visible objects, S the sounds, M the meshes (and what changed
/// since the last mesh list), O the textures of every object. Sizes are not measured here and read 0.
/// </summary>
public class MemoryProfiler : Behaviour
{
    /// <summary>One line of a list; lists are ordered by size.</summary>
    public sealed class MemoryItem : IComparable<MemoryItem>
    {
        public float size;
        public string desc = "";

        public int CompareTo(MemoryItem? other) => other is null ? 1 : size.CompareTo(other.size);
    }

    public int minFramesBetweenInput = 30;
    public int framesSinceLastInput;
    public int framesSinceLastPrint;

    /// <summary>List the textures of every object every 20 frames.</summary>
    public bool printingRepeat;

    /// <summary>Mesh name to count of the last mesh list; empty before the first.</summary>
    public Dictionary<string, int> lastMeshes = new(StringComparer.Ordinal);

    protected override void Update()
    {
        framesSinceLastInput++;
        framesSinceLastPrint++;
        if (framesSinceLastPrint > 20 && printingRepeat)
        {
            PrintTextures(false);
            framesSinceLastPrint = 0;
        }
        if (framesSinceLastInput < minFramesBetweenInput) return;
        framesSinceLastInput = 0;
        if (Input.GetKey(KeyCode.P)) PrintTextures(true);
        if (Input.GetKey(KeyCode.S)) PrintSounds();
        if (Input.GetKey(KeyCode.M)) PrintMeshes();
        if (Input.GetKey(KeyCode.O)) PrintTextures(false);
    }

    /// <summary>Each texture once (by name), with its size, material, visibility and shader, then the totals.</summary>
    public List<string> PrintTextures(bool activeOnly)
    {
        var items = new List<MemoryItem>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        long pixels = 0;
        int visible = 0;
        foreach (var renderer in FindObjectsOfType<Renderer>(includeInactive: true))
        {
            if (activeOnly && !renderer.gameObject.activeInHierarchy) continue;
            var material = renderer.sharedMaterial;
            var texture = material?.mainTexture;
            if (material is null || texture is null || !seen.Add(texture.name)) continue;
            bool isVisible = renderer.isVisible;
            if (isVisible) visible++;
            if (activeOnly && !isVisible) continue;
            items.Add(new MemoryItem
            {
                desc = "0kb, " + texture.width + "x" + texture.height + " - " + texture.name + ", mat = " + material.name
                    + " (visible=" + (isVisible ? "True" : "False") + "), shader: " + material.shader,
            });
            pixels += (long)texture.width * texture.height;
        }
        var lines = Sorted(items);
        lines.Add("count = " + items.Count + ", total kb:0, total pixels = " + pixels.ToString("#,#", CultureInfo.InvariantCulture) + "   ("
            + pixels.ToString(CultureInfo.InvariantCulture) + ")");
        lines.Add("count visible = " + visible);
        return Print(lines);
    }

    /// <summary>Each clip on an audio source once (by name), then the count.</summary>
    public List<string> PrintSounds()
    {
        var items = new List<MemoryItem>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var source in FindObjectsOfType<AudioSource>(includeInactive: true))
        {
            var clip = source.clip;
            if (clip is null || !seen.Add(clip.name)) continue;
            items.Add(new MemoryItem { desc = "0kb, " + clip.name });
        }
        var lines = Sorted(items);
        lines.Add("count = " + items.Count + ", total kb:0");
        return Print(lines);
    }

    /// <summary>Every mesh (repeats included), the count, and against the last list: new meshes and changed counts.</summary>
    public List<string> PrintMeshes()
    {
        var items = new List<MemoryItem>();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var filter in FindObjectsOfType<MeshFilter>(includeInactive: true))
        {
            string name = filter.sharedMesh?.name is { Length: > 0 } meshName ? meshName : filter.gameObject.name;
            items.Add(new MemoryItem { desc = "0kb, " + name });
            counts[name] = counts.TryGetValue(name, out int n) ? n + 1 : 1;
        }
        var lines = Sorted(items);
        lines.Add("Meshes found: " + items.Count + ", total kb:0");
        if (lastMeshes.Count > 0)
        {
            foreach (var (name, count) in counts)
            {
                if (!lastMeshes.TryGetValue(name, out int before)) lines.Add("New mesh from last snapshot " + name);
                else if (before != count) lines.Add("Mesh count change for " + name + ", was " + before + ", is now " + count);
            }
        }
        lastMeshes = counts;
        return Print(lines);
    }

    private static List<string> Sorted(List<MemoryItem> items)
    {
        // Stable, so equal sizes keep the order the scene gave them.
        var ordered = items.OrderBy(static i => i.size);
        var lines = new List<string>(items.Count + 2);
        foreach (var item in ordered) lines.Add(item.desc);
        return lines;
    }

    private static List<string> Print(List<string> lines)
    {
        foreach (var line in lines) Log.Info(line);
        return lines;
    }
}
