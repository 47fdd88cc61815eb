using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Core;

public class MessageTests
{
    public sealed class Receiver : Behaviour
    {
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
        disabled.enabled = false;

        root.SendMessage("OnHit", 2.5f);
        Assert.Equal(new object?[] { 2.5f }, a.got);
        Assert.Empty(b.got);

        root.BroadcastMessage("OnPing");
        Assert.Equal("ping", b.got.Single());
        Assert.Equal("ping", disabled.got.Single()); // disabled behaviours still receive
        Assert.Empty(c.got);                        // inactive objects do not

        childGo.SendMessageUpwards("OnHit", 1f);
        Assert.Equal(new object?[] { 2.5f, "ping", 1f }, a.got);
        Assert.False(hidden.SendMessage("OnPing"));
    }

    [Fact]
    public void MissingReceiverIsAnErrorOnlyWhenRequired()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var go = new GameObject("lonely");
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
        Assert.True(go.SendMessage("Explode", 3));
        Assert.True(log.HasError("message Explode"));
        go.SendMessage("OnHit", 4); // an int argument fits a float parameter
        Assert.Equal(4f, second.got.Single());
    }
}
