namespace Dunmorrow.AccountServer.Tests;

/// <summary>One account server for a whole test class; its faults and records are cleared before each test.</summary>
public sealed class ServerFixture : IDisposable
{
    public TestServer Server { get; } = new();

    public void Dispose() => Server.Dispose();
}
