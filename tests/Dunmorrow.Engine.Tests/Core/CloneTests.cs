/*
 * Clones a small truck hierarchy and a single component and checks the outcome field by field. The
 * first test fills a template with one example of each rule, instantiates it at a position, and
 * compares template and copy. Part serves as the probe: its fields hold references inside and
 * outside the hierarchy, nested data, an asset, and private state with and without SerializeField.
 * The second test clones a live component under a parent and checks what is returned and where it
 * sits.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Core;

public class CloneTests
{
    [Serializable]
    public sealed class Stats
    {
        public int hp = 10;
        public List<int> marks = new();
    }

    public sealed class SharedThing : IAsset { }

    public sealed class Part : Behaviour
    {
        public int number;
        public Transform? wheel;
        public GameObject? outside;
        public Part? sibling;
        public List<Transform> slots = new();
        public Transform[] array = [];
        public Stats stats = new();
        public SharedThing? mesh;
        /// <summary>
        /// Private but marked, so it is copied. The unmarked field below is not, and a copy keeps
        /// the 1 from its initializer.
        /// </summary>
        [SerializeField] private float secret;
        private float notCopied = 1f;
        public int awakeCount;

        public float Secret { get => secret; set => secret = value; }
        public float NotCopied { get => notCopied; set => notCopied = value; }

        /// <summary>
        /// Counts wake-ups, which tells a template that has never run from a copy that woke exactly
        /// once.
        /// </summary>
        protected internal override void Awake() => awakeCount++;
    }

    [Fact]
    public void CloneCopiesFieldsAndRemapsReferencesInsideTheHierarchy()
    {
        using var t = new TestHost();
        var outside = new GameObject("outside");
        var asset = new SharedThing();
        var template = t.Host.Scenes.BuildTemplate(() =>
        {
            var root = new GameObject("truck");
            root.tag = "Player";
            root.layer = 8;
            var wheel = new GameObject("wheel", root.transform);
            wheel.transform.localPosition = new Vector3(1, 0, 2);
            var off = new GameObject("off", root.transform);
            off.SetActive(false);
            var p = root.AddComponent<Part>();
            var p2 = wheel.AddComponent<Part>();
            p.number = 5;
            p.wheel = wheel.transform;
            p.outside = outside;
            p.sibling = p2;
            p.slots.Add(wheel.transform);
            // One element inside the hierarchy and one outside: in the same array the first must
            // be remapped and the second kept.
            p.array = [wheel.transform, outside.transform];
            p.stats.hp = 42;
            p.stats.marks.Add(3);
            p.mesh = asset;
            p.Secret = 9f;
            // Differs from the initial 1, so the check on the copy can tell copied from left
            // alone.
            p.NotCopied = 7f;
            return root;
        });
        var tp = template.GetComponent<Part>()!;
        Assert.Equal(0, tp.awakeCount); // templates never run
        Assert.False(template.activeInHierarchy);

        var copy = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var cp = copy.GetComponent<Part>()!;
        // Found by name in the copy, which gives the remapped fields something independent to be
        // compared with.
        var cw = copy.transform.Find("wheel")!;

        Assert.Equal("truck(Clone)", copy.name);
        Assert.Equal(("Player", 8), (copy.tag, copy.layer));
        Assert.Equal(1, cp.awakeCount);
        Assert.Equal(5, cp.number);
        Assert.Same(cw, cp.wheel);
        Assert.Same(cw.GetComponent<Part>(), cp.sibling);
        Assert.Same(outside, cp.outside);           // outside the hierarchy: shared
        Assert.Same(cw, cp.slots.Single());
        Assert.NotSame(tp.slots, cp.slots);
        Assert.Same(cw, cp.array[0]);
        Assert.Same(outside.transform, cp.array[1]);
        Assert.Equal(42, cp.stats.hp);
        Assert.NotSame(tp.stats, cp.stats);
        Assert.NotSame(tp.stats.marks, cp.stats.marks);
        Assert.Same(asset, cp.mesh);                // assets are shared
        Assert.Equal(9f, cp.Secret);
        Assert.Equal(1f, cp.NotCopied);
        // The copy's root sits at (10, 0, 0) and the wheel keeps its local (1, 0, 2), which adds
        // up to (11, 0, 2).
        Assert.Equal(new Vector3(11, 0, 2), cw.position);
        Assert.False(copy.transform.Find("off")!.gameObject.activeSelf);
        Assert.True(copy.activeInHierarchy);
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheMatchingComponentOfTheCopyUnderTheParent()
    {
        using var t = new TestHost();
        var holder = new GameObject("holder");
        holder.transform.position = new Vector3(0, 5, 0);
        var src = new GameObject("src").AddComponent<Part>();
        var copy = EngineObject.Instantiate(src, holder.transform);
        Assert.NotSame(src, copy);
        Assert.Same(holder.transform, copy.transform.parent);
        // The source's local position is zero, so under the holder the copy ends up at the
        // holder's own place.
        Assert.Equal(new Vector3(0, 5, 0), copy.transform.position);
    }
}
