/*
 * Tests sending messages by method name: which objects hear them, which overload answers, what a
 * send allocates and how failures are reported. The nested behaviours are the receivers, and most
 * note what they got so that a test can tell which handler ran. SendMessage stays on one object,
 * BroadcastMessage goes down the tree and SendMessageUpwards goes up it. The allocation tests
 * depend on the order of their sends, because the first use of a name or type is exactly what they
 * measure.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Core;

public class MessageTests
{
    public sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Holds boxed values, so a comparison also checks the type the handler received, not just
        /// the number.
        /// </summary>
        public readonly List<object?> got = new();

        public void OnHit(float damage) => got.Add(damage);

        public void OnPing() => got.Add("ping");

        public void Explode(int _) => throw new InvalidOperationException("handler failed");
    }

    [Fact]
    public void SendBroadcastAndUpwardsReachTheRightActiveObjects()
    {
        using var t = new TestHost();
        var root = new GameObject("root");
        var a = root.AddComponent<Receiver>();
        var childGo = new GameObject("child", root.transform);
        var b = childGo.AddComponent<Receiver>();
        var hidden = new GameObject("hidden", root.transform);
        var c = hidden.AddComponent<Receiver>();
        hidden.SetActive(false);
        var disabled = childGo.AddComponent<Receiver>();
        // The child now carries an enabled and a disabled receiver, while the hidden object is
        // inactive as a whole. This separates the two conditions in the checks below.
        disabled.enabled = false;

        root.SendMessage("OnHit", 2.5f);
        Assert.Equal(new object?[] { 2.5f }, a.got);
        Assert.Empty(b.got);

        root.BroadcastMessage("OnPing");
        Assert.Equal("ping", b.got.Single());
        Assert.Equal("ping", disabled.got.Single()); // disabled behaviours still receive
        Assert.Empty(c.got);                        // inactive objects do not

        childGo.SendMessageUpwards("OnHit", 1f);
        // Root has heard all three kinds of send in order: its own, the broadcast that starts with
        // it, and the one coming up from the child.
        Assert.Equal(new object?[] { 2.5f, "ping", 1f }, a.got);
        Assert.False(hidden.SendMessage("OnPing"));
    }

    /// <summary>
    /// Base of the overload tests. Its handlers write down which form was called, so the list shows
    /// whether the declaring type or the argument count decided.
    /// </summary>
    public class Plain : Behaviour
    {
        public readonly List<string> got = new();

        public void OnKick(int _) => got.Add("base one-argument");

        public void OnLand() => got.Add("base bare");

        public void OnLand(float _) => got.Add("base one-argument");
    }

    public sealed class Fancy : Plain
    {
        public void OnKick() => got.Add("derived bare");
    }

    public sealed class Late1 : Plain;

    public sealed class Late2 : Plain;

    public sealed class Late3 : Plain;

    [Fact]
    public void The_most_derived_declaring_type_picks_the_handler_and_new_names_cost_no_look_at_the_methods()
    {
        using var t = new TestHost();
        var go = new GameObject("fancy");
        var fancy = go.AddComponent<Fancy>();

        go.SendMessage("OnKick", 3);   // the derived type's own, parameterless form hides the base's
        go.SendMessage("OnLand", 1f);  // the base's one-argument form beats its bare one
        Assert.Equal(["derived bare", "base one-argument"], fancy.got);

        // A name the object never heard makes only its table entry: no list of the type's methods.
        var names = Enumerable.Range(0, 12).Select(i => "OnNothing" + i).ToArray();
        // Runs on across the passes: 3 passes of 4 sends use up the 12 names, so no name is sent
        // twice. A repeated name would already have its entry and cost less.
        int next = 0;
        long bytes = Allocations.Fewest(3, () =>
        {
            for (int i = 0; i < 4; i++) go.SendMessage(names[next++], 1f);
        });
        Assert.InRange(bytes, 0, 4 * 256);

        // A type first sent anything lists only the methods it declares itself; its bases' are known.
        Type[] late = [typeof(Late1), typeof(Late2), typeof(Late3)];
        int made = 0;
        GameObject? target = null;
        bytes = Allocations.Fewest(3, () =>
        {
            target = new GameObject("late");
            target.AddComponent(late[made++]);
        }, () => target!.SendMessage("OnNothingLate"));
        Assert.InRange(bytes, 0, 1024);
    }

    public sealed class Newcomer : Behaviour
    {
        public float got;

        public void OnHit(float damage) => got += damage;

        /// <summary>
        /// Adds 100 so that the sum shows which handlers ran: 2 from OnHit and 100 from OnPing make
        /// 102.
        /// </summary>
        public void OnPing() => got += 100f;
    }

    public sealed class Bystander : Behaviour
    {
        public float got;

        public void OnShove(float push) => got += push;
    }

    public sealed class Pusher : Behaviour
    {
        public void OnShove(float _) { }
    }

    [Fact]
    public void A_type_first_sent_a_name_after_its_first_component_was_made_or_the_name_first_sent_answers_it_without_allocating()
    {
        using var t = new TestHost();
        var old = new GameObject("old");
        old.AddComponent<Receiver>();
        var bystander = old.AddComponent<Bystander>();
        // These sends make the names known before any Newcomer exists, including one that no
        // receiver here answers.
        old.SendMessage("OnHit", 1f);
        old.SendMessage("OnPing");
        old.SendMessage("OnNeverAnswered", 1f);

        var go = new GameObject("newcomer");
        var newcomer = go.AddComponent<Newcomer>();
        // The name goes to another object first: the bystander's call is made then, not at its own first.
        var other = new GameObject("other");
        other.AddComponent<Pusher>();
        other.SendMessage("OnShove", 5f);
        // A single pass on purpose: a second one would find everything prepared and hide what the
        // first send allocates.
        Assert.Equal(0, Allocations.Fewest(1, () => old.SendMessage("OnShove", 2f)));
        // Just the 2 sent to its own object; the 5 went to the other one.
        Assert.Equal(2f, bystander.got);
        long bytes = Allocations.Fewest(1, () =>
        {
            go.SendMessage("OnHit", 2f);
            go.SendMessage("OnPing");
            go.SendMessage("OnNeverAnswered", 1f);
            // Not sent before in this test, and Newcomer has no handler of that name, so the miss
            // has to be free of allocations too.
            go.SendMessage("Explode", 3f);
        });
        Assert.Equal(0, bytes);
        Assert.Equal(102f, newcomer.got);
    }

    [Fact]
    public void MissingReceiverIsAnErrorOnlyWhenRequired()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var go = new GameObject("lonely");
        // Without a receiver the call returns false and logs nothing; the option passed further
        // down turns the same miss into a logged error.
        Assert.False(go.SendMessage("Nobody"));
        Assert.False(log.HasError("Nobody"));
        go.SendMessage("Nobody", null, SendMessageOptions.RequireReceiver);
        Assert.True(log.HasError("SendMessage Nobody has no receiver"));
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndDoesNotEscape()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var go = new GameObject("x");
        go.AddComponent<Receiver>();
        var second = go.AddComponent<Receiver>();
        // True means that a handler was found, even though it threw.
        Assert.True(go.SendMessage("Explode", 3));
        Assert.True(log.HasError("message Explode"));
        go.SendMessage("OnHit", 4); // an int argument fits a float parameter
        // The list holds a boxed float, so this passes only if the int 4 was converted before the
        // call.
        Assert.Equal(4f, second.got.Single());
    }
}
