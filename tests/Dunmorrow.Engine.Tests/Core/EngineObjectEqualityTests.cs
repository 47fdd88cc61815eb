/*
 * Shows the two kinds of equality an engine object has once it is destroyed. The == operator
 * treats it as null, while Equals and GetHashCode keep to identity. Lists and hash sets use the
 * latter, so a pool can still find and remove the one object it means.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Core;

public class EngineObjectEqualityTests
{
    [Fact]
    public void A_destroyed_object_reads_as_null_but_is_still_only_equal_to_itself()
    {
        using var t = new TestHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        EngineObject.DestroyImmediate(a);
        EngineObject.DestroyImmediate(b);

        Assert.True(a == null);
        Assert.True(a == b);                      // both read as absent
        Assert.False(a.Equals(b));                // but they are two objects
        Assert.False(a.Equals(null));
        Assert.True(a.Equals(a));
        Assert.NotEqual(a.GetHashCode(), b.GetHashCode());
    }

    [Fact]
    public void Removing_a_destroyed_object_from_a_pool_list_removes_that_object()
    {
        using var t = new TestHost();
        var pool = Enumerable.Range(0, 4).Select(i => new GameObject("bear" + i)).ToList();
        var (second, third) = (pool[1], pool[2]);
        EngineObject.DestroyImmediate(second);
        EngineObject.DestroyImmediate(third);

        // If Equals took all destroyed objects as the same, this would remove bear1, the first
        // destroyed one in the list.
        Assert.True(pool.Remove(third));

        Assert.Equal(["bear0", "bear1", "bear3"], pool.Select(g => g.name));
        Assert.Equal(1, pool.IndexOf(second));
        var set = new HashSet<GameObject>(pool) { third };
        Assert.Equal(4, set.Count);               // two destroyed objects are two keys
    }
}
