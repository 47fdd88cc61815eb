/*
 * Checks that LowMemory.Notify runs its subscribers in the order they were added, logs what one
 * throws and carries on, and drops the subscriptions of a TestHost that has ended.
 */
namespace Dunmorrow.Engine.Tests.Platform;

public sealed class LowMemoryTests
{
    [Fact]
    public void Subscribers_run_in_order_and_one_that_throws_does_not_stop_the_rest()
    {
        using var log = new LogCapture();
        using var t = new TestHost();
        var calls = new List<string>();
        Action first = () => calls.Add("first");
        Action broken = () => throw new InvalidOperationException("handler broke");
        Action last = () => calls.Add("last");
        LowMemory.Received += first;
        LowMemory.Received += broken;
        LowMemory.Received += last;

        LowMemory.Notify();
        Assert.Equal(["first", "last"], calls);
        Assert.True(log.HasError("handler broke"));

        // Only first is removed. The second notice runs broken again and then last, so the list
        // grows by one entry, not two.
        LowMemory.Received -= first;
        LowMemory.Notify();
        Assert.Equal(["first", "last", "last"], calls);
    }

    [Fact]
    public void Subscriptions_belong_to_the_host_that_made_them()
    {
        int calls = 0;
        using (new TestHost())
        {
            LowMemory.Received += () => calls++;
            LowMemory.Notify();
        }
        using var next = new TestHost();
        LowMemory.Notify();
        Assert.Equal(1, calls);
    }
}
