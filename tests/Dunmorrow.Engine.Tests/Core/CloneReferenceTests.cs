/*
 * Checks what Instantiate does with each kind of field when a template hierarchy is copied. Build
 * makes the template and one copy and returns both in a Rig, so a test can compare the two sides
 * after the clone. References into the hierarchy must move to the copy, references out of it must
 * stay, and plain values must come along in containers of the copy's own. Delegates follow the
 * same rule through their targets, while closures and disposable objects are the cases that get
 * logged instead.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Core;

/// <summary>
/// A bear-like template: a root "bear" with a holder of every kind of field, and a child "paw" with
/// a brain. Every reference to the paw that the holder keeps must point at the copy's paw after
/// Instantiate, and the template must keep pointing at its own.
/// </summary>
public class CloneReferenceTests
{
    /// <summary>
    /// A value type that carries a reference: copying it as a plain value would bring the
    /// template's transform along, so the cloner has to look inside.
    /// </summary>
    public struct Slot
    {
        public Transform? where;
        public int count;
    }

    /// <summary>
    /// A field of this type does not show that it holds a component; only the object in it does.
    /// </summary>
    public interface IBrain
    {
        int Think();
    }

    public sealed class Brain : Behaviour, IBrain
    {
        public int thoughts;

        /// <summary>
        /// Returns the count after the increment, so the first call on an untouched brain gives 1.
        /// </summary>
        public int Think() => ++thoughts;

        public void Poke() => thoughts++;
    }

    /// <summary>Plain data without [Serializable].</summary>
    public sealed class Plain
    {
        public int hp;
        public Transform? anchor;
    }

    public sealed class Holder : Behaviour
    {
        public Slot slot;
        public Slot[] slotArray = [];
        public List<Slot> slots = new();
        public Dictionary<string, Transform> byName = new();
        public Dictionary<Transform, int> byTransform = new();
        public (Transform? where, float weight) pair;
        public Tuple<Transform, int>? oldTuple;
        public IBrain? brain;
        public object? anything;
        public Plain plain = new();
        public Plain? samePlain;
        public HashSet<Transform> seen = new();
        public Func<int>? think;
        public Action? onHit;
        public Func<string>? outside;
        public Func<int>? closure;
        public int hits;

        public int Level { get; set; }

        public int Private { get; private set; }

        public void Hit() => hits++;

        public void SetPrivate(int value) => Private = value;
    }

    /// <summary>
    /// Holds both sides of one clone. Disposing it disposes the host, so each test takes it with
    /// using and finishes its checks before that.
    /// </summary>
    private sealed record Rig(TestHost Host, Holder Template, Holder Copy, Transform TemplatePaw, Transform CopyPaw, GameObject Outside) : IDisposable
    {
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The extra action runs after the standard fields are filled and before the copy is made, so
    /// it can replace any of them and the clone will see the change.
    /// </summary>
    private static Rig Build(Action<Holder, Transform>? extra = null)
    {
        var t = new TestHost();
        // Made before BuildTemplate and never parented to the bear, so it counts as outside the
        // hierarchy.
        var outside = new GameObject("outside");
        Holder? held = null;
        Transform? paw = null;
        var template = t.Host.Scenes.BuildTemplate(() =>
        {
            var root = new GameObject("bear");
            paw = new GameObject("paw", root.transform).transform;
            var brain = paw.gameObject.AddComponent<Brain>();
            var h = root.AddComponent<Holder>();
            // Each number from here on is different, so a value that lands in the wrong place in
            // the copy shows up in the comparison.
            h.slot = new Slot { where = paw, count = 2 };
            h.slotArray = [new Slot { where = paw, count = 3 }];
            h.slots.Add(new Slot { where = paw, count = 4 });
            h.byName["paw"] = paw;
            h.byTransform[paw] = 5;
            h.pair = (paw, 0.5f);
            h.oldTuple = Tuple.Create(paw, 6);
            h.brain = brain;
            h.anything = new Slot { where = paw, count = 7 };
            h.plain.hp = 8;
            h.plain.anchor = paw;
            // Two fields share one object, to show that the copy keeps the sharing and does not
            // make two.
            h.samePlain = h.plain;
            h.seen.Add(paw);
            // These three delegates are bound to a component on the child, to the holder itself,
            // and to an object outside.
            h.think = brain.Think;
            h.onHit = h.Hit;
            h.outside = outside.ToString;
            h.Level = 9;
            h.SetPrivate(10);
            extra?.Invoke(h, paw);
            held = h;
            return root;
        });
        var copy = EngineObject.Instantiate(template);
        // The copy's paw is looked up by name in the new hierarchy, not through the holder's
        // fields, so the expected value does not depend on what is being tested.
        return new Rig(t, held!, copy.GetComponent<Holder>()!, paw!, copy.transform.Find("paw")!, outside);
    }

    /// <summary>
    /// Each name must have an arm in PawIn; one without it makes its test case fail with an
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> PlacesHoldingThePaw => new()
    {
        "struct field",
        "array of structs",
        "list of structs",
        "dictionary value",
        "dictionary key",
        "tuple element",
        "old-style tuple",
        "interface field",
        "boxed struct in an object field",
        "class not marked serializable",
        "hash set",
    };

    /// <summary>
    /// Reads the paw back out of the place with that name. Single also demands that the key or set
    /// entry was replaced, not added next to the old one.
    /// </summary>
    private static object? PawIn(Holder h, string place) => place switch
    {
        "struct field" => h.slot.where,
        "array of structs" => h.slotArray[0].where,
        "list of structs" => h.slots[0].where,
        "dictionary value" => h.byName["paw"],
        "dictionary key" => h.byTransform.Keys.Single(),
        "tuple element" => h.pair.where,
        "old-style tuple" => h.oldTuple!.Item1,
        "interface field" => ((Brain)h.brain!).transform,
        "boxed struct in an object field" => ((Slot)h.anything!).where,
        "class not marked serializable" => h.plain.anchor,
        "hash set" => h.seen.Single(),
        _ => throw new ArgumentException(place),
    };

    [Theory]
    [MemberData(nameof(PlacesHoldingThePaw))]
    public void A_reference_to_a_child_points_at_the_copy_of_that_child(string place)
    {
        using var r = Build();
        Assert.Same(r.CopyPaw, PawIn(r.Copy, place));
        // The template is checked too, because a cloner that remapped a shared container in place
        // would pass the line above and spoil the template.
        Assert.Same(r.TemplatePaw, PawIn(r.Template, place));
    }

    [Fact]
    public void Values_next_to_the_references_come_along_and_containers_are_the_copys_own()
    {
        using var r = Build();
        var c = r.Copy;
        // Looking up byTransform by the copy's paw works only if the dictionary was rebuilt around
        // the new key.
        Assert.Equal((2, 3, 4, 5, 0.5f, 6, 7, 8), (c.slot.count, c.slotArray[0].count, c.slots[0].count,
            c.byTransform[r.CopyPaw], c.pair.weight, c.oldTuple!.Item2, ((Slot)c.anything!).count, c.plain.hp));
        Assert.NotSame(r.Template.slots, c.slots);
        Assert.NotSame(r.Template.byName, c.byName);
        Assert.NotSame(r.Template.plain, c.plain);
        // Two fields holding one object still hold one object in the copy.
        Assert.Same(c.plain, c.samePlain);
        c.slots.Add(default);
        Assert.Single(r.Template.slots);
    }

    [Fact]
    public void Public_auto_properties_are_copied_and_ones_with_a_private_setter_are_not()
    {
        using var r = Build();
        Assert.Equal(9, r.Copy.Level);
        // The template holds 10 here, so 0 shows that the value was left behind.
        Assert.Equal(0, r.Copy.Private); // its own state, set through its own methods
    }

    [Fact]
    public void A_delegate_bound_inside_the_hierarchy_calls_the_copy_and_one_bound_outside_is_kept()
    {
        using var r = Build();
        // A result of 1 means that the copy's brain had not thought before. The counts below then
        // show which brain was called.
        Assert.Equal(1, r.Copy.think!());
        Assert.Equal(1, r.CopyPaw.GetComponent<Brain>()!.thoughts);
        Assert.Equal(0, r.TemplatePaw.GetComponent<Brain>()!.thoughts);
        r.Copy.onHit!();
        Assert.Equal((1, 0), (r.Copy.hits, r.Template.hits));
        Assert.Same(r.Outside, r.Copy.outside!.Target);
    }

    [Fact]
    public void A_multicast_delegate_rebinds_each_handler_that_lives_inside_the_hierarchy()
    {
        // The extra action replaces the onHit that Build set with two handlers on different
        // components, so rebinding only one target would leave the other calling the template.
        using var r = Build((h, paw) => h.onHit = (Action)h.Hit + paw.GetComponent<Brain>()!.Poke);
        r.Copy.onHit!();
        Assert.Equal(1, r.Copy.hits);
        Assert.Equal(1, r.CopyPaw.GetComponent<Brain>()!.thoughts);
        Assert.Equal((0, 0), (r.Template.hits, r.TemplatePaw.GetComponent<Brain>()!.thoughts));
    }

    [Fact]
    public void A_closure_over_the_template_is_kept_and_said_to_still_reach_the_template()
    {
        // The warning comes while Build instantiates the copy, so the capture must be in place
        // first.
        using var log = new LogCapture();
        int local = 3;
        // The lambda's target is an object that holds paw and local, not a component, so it has no
        // counterpart in the copy to bind to.
        using var r = Build((h, paw) => h.closure = () => paw.childCount + local);
        Assert.NotNull(r.Copy.closure);
        Assert.True(log.HasWarning("Holder.closure"));
    }

    /// <summary>Only the test below clones it, so the once-per-field record starts empty there.</summary>
    public sealed class Notebook : Behaviour
    {
        /// <summary>
        /// The initializer runs for each new Notebook, so a copy has its own connection named
        /// "fresh" before any fields are copied.
        /// </summary>
        public Connection line = new("fresh");
    }

    /// <summary>Owns a resource: a copy of its fields would be a second owner of the same thing.</summary>
    public sealed class Connection(string name) : IDisposable
    {
        /// <summary>
        /// In the initializer, name is the constructor parameter; in Dispose it is this field.
        /// </summary>
        public string name = name;

        public void Dispose() => name = "closed";
    }

    [Fact]
    public void A_field_that_cannot_be_copied_keeps_the_copys_own_value_and_is_logged_once_per_type_and_field()
    {
        using var log = new LogCapture();
        using var t = new TestHost();
        var template = t.Host.Scenes.BuildTemplate(() => new GameObject("book"));
        var book = template.AddComponent<Notebook>();
        // Renamed on the source only, so a copy that took over the source's connection would read
        // "dialled".
        book.line.name = "dialled";

        // ToList makes the three clones here, once; a lazy query would clone again each time it is
        // read.
        var copies = Enumerable.Range(0, 3).Select(_ => EngineObject.Instantiate(book)).ToList();

        Assert.All(copies, c => Assert.Equal("fresh", c.line.name));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("Notebook.line", StringComparison.Ordinal));
    }
}
