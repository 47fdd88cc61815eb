/*
 * Reads the symbol table of the Linux raylib library that lies beside the tests, and checks that
 * damaged or foreign files are turned down with a reason. ElfSymbols.TryLoad is given the wanted
 * names up front; the result then answers TryGetFunction with an address and TryReadAt with the
 * bytes found there. The file is only read, not loaded as a library.
 */
using Dunmorrow.Engine.Raylib;

namespace Dunmorrow.Engine.Tests.Rendering;

/// <summary>The symbol table reader the mouse-button hook finds the window library's registration with.</summary>
public sealed class ElfSymbolsTests
{
    private static readonly string ShippedLibrary = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void TheShippedLibraryNamesTheExportAndTheTwoHiddenFunctionsTheButtonHookNeeds()
    {
        string[] wanted = ["PollInputEvents", "glfwSetMouseButtonCallback", "MouseButtonCallback", "NoSuchFunction"];
        // A name that isn't in the library must not make loading fail: NoSuchFunction is asked for
        // here and is only missed when it is looked up.
        var elf = ElfSymbols.TryLoad(ShippedLibrary, wanted, out string? problem);
        Assert.True(elf is not null, problem);
        Assert.False(elf.TryGetFunction("NoSuchFunction", out _));
        Span<byte> code = stackalloc byte[16];
        // The slice leaves out the last name, which is meant to be missing.
        foreach (var name in wanted[..3])
        {
            Assert.True(elf.TryGetFunction(name, out ulong address), name + " is not in the table");
            Assert.True(elf.TryReadAt(address, code), name + " lies in no loadable segment");
            // Sixteen zero bytes would mean that the address points at padding or at data never
            // filled in, not at the start of a function.
            Assert.NotEqual(new byte[16], code.ToArray());
        }
        // Two names that resolve to one address would suggest that the table is misread, so the
        // two must differ.
        Assert.True(elf.TryGetFunction("PollInputEvents", out ulong a) && elf.TryGetFunction("MouseButtonCallback", out ulong b) && a != b);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "not an ELF file")]
    [InlineData(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, "not a 64-bit little-endian ELF file")]
    public void AFileThatIsNoUsableElfGivesItsReason(byte[] bytes, string reason)
    {
        // The random part of the name keeps cases that run at the same time, or leftovers of
        // earlier runs, from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), "dunmorrow-elf-" + Guid.NewGuid().ToString("N")[..8]);
        File.WriteAllBytes(path, bytes);
        try
        {
            // An unusable file gives null and a reason, not an exception, so the caller can carry
            // on without the symbols.
            Assert.Null(ElfSymbols.TryLoad(path, ["PollInputEvents"], out string? problem));
            Assert.Equal(reason, problem);
        }
        finally
        {
            // Runs even when an assertion fails, so no test file is left in the temporary folder.
            File.Delete(path);
        }
    }
}
