/*
 * Exercises NativeBridge through a fake plug-in class, Counter, that plays the native side. Each
 * test starts a TestHost, registers a Counter where it needs one, and then goes through JavaClass
 * or JavaObject, which look the class up by name and pass calls to the handler or its Instance.
 * LiveObjects is the shared count that shows whether wrappers were released. Traffic the other way
 * goes through SendMessage, which queues until the host runs a frame and then calls the named
 * method on a component such as Listener.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Platform;

/// <summary>The bridge to native plug-in classes: lookups, calls, releases, faults and messages back.</summary>
public sealed class NativeBridgeTests
{
    private sealed class Counter : NativeClassHandler
    {
        public int made;

        public Counter() : base("com.example.Counter") { }

        /// <summary>
        /// Accepts exactly one boxed int. Other argument lists go to the base, whose error the
        /// "takes 2 arguments" case below expects.
        /// </summary>
        public override NativeInstance Construct(object?[] args) => args.Length == 1 && args[0] is int start
            ? new Instance(this, start)
            : base.Construct(args);

        public override object? CallStatic(string method, object?[] args) => method switch
        {
            "version" => "2.1",
            "kind" => 7,
            "same" => args[0],
            _ => throw Missing(method),
        };

        /// <summary>
        /// Each read of "shared" builds a new Instance starting at 40, so two reads do not share a
        /// value. Other names go to the base, which reports the missing field.
        /// </summary>
        public override object? GetStatic(string field) => field == "shared" ? new Instance(this, 40) : base.GetStatic(field);

        public sealed class Instance : NativeInstance
        {
            public int value;
            public bool released;

            public Instance(Counter type, int start) : base(type)
            {
                value = start;
                // Counts constructions on the handler, including those made by reading "shared".
                type.made++;
            }

            /// <summary>
            /// "add" answers with the new total, not the old one: starting at 5, adding 3 gives 8.
            /// The cast unboxes, so the argument must be an int and not, say, a long.
            /// </summary>
            public override object? Call(string method, object?[] args) => method switch
            {
                "add" => value += (int)args[0]!,
                "get" => value,
                _ => throw Handler.Missing(method),
            };

            public override void Released() => released = true;
        }
    }

    public sealed class Listener : Behaviour
    {
        public readonly List<string> heard = new();

        /// <summary>
        /// The bridge finds this by its method name, so renaming it would turn the test's messages
        /// into "has no method" warnings.
        /// </summary>
        public void OnSwipe(string direction) => heard.Add(direction);

        /// <summary>
        /// Takes no parameter, which covers a message sent with a null argument.
        /// </summary>
        public void Ping() => heard.Add("ping");
    }

    [Fact]
    public void Calls_reach_the_handler_and_every_object_is_counted_until_released()
    {
        using var t = new TestHost();
        var counter = new Counter();
        NativeBridge.Register(counter);

        using (var type = new JavaClass("com.example.Counter"))
        {
            Assert.Equal("2.1", type.CallStatic<string>("version"));
            using var shared = type.GetStatic<JavaObject>("shared");
            // The static field starts at 40, so adding 1 gives 41.
            Assert.Equal(41, shared.Call<int>("add", 1));
            // An object passed along reaches the handler as the object itself.
            Assert.Same(shared.Instance, type.CallStatic<NativeInstance>("same", shared));
            // The two are the class wrapper and the shared object. Passing shared as an argument
            // and getting its Instance back as a NativeInstance adds nothing to the count.
            Assert.Equal(2, NativeBridge.LiveObjects);
        }
        // Both wrappers above were released at the end of their block, so from here the count
        // depends on this object alone.
        var made = new JavaObject("com.example.Counter", 5);
        var instance = (Counter.Instance)made.Instance;
        Assert.Equal(8, made.Call<int>("add", 3));
        made.Dispose();
        made.Dispose();                                    // releasing twice is harmless

        Assert.True(instance.released);
        Assert.Equal(0, NativeBridge.LiveObjects);
        Assert.Throws<ObjectDisposedException>(() => made.Call<int>("get"));
    }

    /// <summary>
    /// Pairs the exact error text with the call that causes it. The calls are delegates because the
    /// rows are built before the test has started its host and registered Counter; they must run
    /// only after that.
    /// </summary>
    public static TheoryData<string, Action> Missing => new()
    {
        { "Class not found: com.example.Nothing", () => new JavaClass("com.example.Nothing") },
        { "No method nope on com.example.Counter", () => { using var c = new JavaClass("com.example.Counter"); c.CallStatic("nope"); } },
        { "No constructor on com.example.Counter takes 2 arguments", () => new JavaObject("com.example.Counter", 1, 2) },
        { "No static field none on com.example.Counter", () => { using var c = new JavaClass("com.example.Counter"); c.GetStatic<int>("none"); } },
        { "com.example.Counter.kind gave Int32, not String", () => { using var c = new JavaClass("com.example.Counter"); c.CallStatic<string>("kind"); } },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void What_the_class_lacks_fails_as_the_bridge_would_and_leaves_nothing_alive(string message, Action call)
    {
        using var t = new TestHost();
        NativeBridge.Register(new Counter());
        var ex = Assert.Throws<NativeBridgeException>(call);
        Assert.Equal(message, ex.Message);
        // The rows that open a JavaClass dispose it while the exception passes through, and the
        // failed constructions must not have been counted, so zero is expected for all five.
        Assert.Equal(0, NativeBridge.LiveObjects);
    }

    [Fact]
    public void A_fault_hook_fails_the_named_call_only_and_each_host_has_its_own_registry()
    {
        using (var t = new TestHost())
        {
            NativeBridge.Register(new Counter());
            // The hook is asked with the type and member names. An exception it returns is thrown
            // from the call, and null lets the call go on to the handler, as with "kind" below.
            NativeBridge.Fault = (type, member) => member == "version" ? new InvalidOperationException("plug-in crashed") : null;
            using var c = new JavaClass("com.example.Counter");
            Assert.Equal("plug-in crashed", Assert.Throws<InvalidOperationException>(() => c.CallStatic<string>("version")).Message);
            Assert.Equal(7, c.CallStatic<int>("kind"));
        }
        // The new host starts with an empty registry and no hook, though nothing here unregistered
        // Counter or cleared Fault.
        using var next = new TestHost();
        Assert.False(NativeBridge.IsRegistered("com.example.Counter"));
        Assert.Null(NativeBridge.Fault);
    }

    [Fact]
    public void A_message_back_reaches_the_named_object_at_the_next_frame_and_a_missing_one_is_said()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var listener = new GameObject("SwipeTarget").AddComponent<Listener>();

        NativeBridge.SendMessage("SwipeTarget", "OnSwipe", "up");
        NativeBridge.SendMessage("SwipeTarget", "Ping", null);
        var plugin = new Thread(() => NativeBridge.SendMessage("SwipeTarget", "OnSwipe", "left")); // from the plug-in's own thread
        plugin.Start();
        // Waiting for the thread to end puts its message in the queue after the other two, which
        // makes the expected order certain.
        plugin.Join();
        // Nothing is delivered by SendMessage itself, not even when it is called on the test's own
        // thread.
        Assert.Empty(listener.heard);
        t.Frames(1);
        Assert.Equal(["up", "ping", "left"], listener.heard);

        NativeBridge.SendMessage("Nobody", "OnSwipe", "up");
        NativeBridge.SendMessage("SwipeTarget", "OnPinch", "in");
        // An undeliverable message is noticed only on delivery, so both warnings need this frame.
        // Neither one throws.
        t.Frames(1);
        Assert.Equal(["NativeBridge: no object named \"Nobody\" for the message OnSwipe", "NativeBridge: \"SwipeTarget\" has no method OnPinch"],
            log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Minimising_without_a_window_answers_false_and_a_backend_minimiser_is_used()
    {
        using var t = new TestHost();
        Assert.False(Application.MinimizeWindow());
        int calls = 0;
        // The increment makes the lambda answer true and also counts the call, so the test sees
        // both that the answer is passed on and that it was asked for once.
        t.Host.Application.WindowMinimizer = () => ++calls > 0;
        Assert.True(Application.MinimizeWindow());
        Assert.Equal(1, calls);
    }
}
