using System.Buffers.Binary;
using System.Text;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// The functions named in the full symbol table of a 64-bit little-endian ELF shared object (the table
/// that a library which is not stripped keeps beside its exports, local functions included), and the
/// file's bytes at an address, so that code found by name can be compared with what is mapped.
/// Addresses are the file's own; a loaded copy adds its load bias to each.
/// </summary>
public sealed class ElfSymbols
{
    private const int SymbolTableType = 2;
    private const int FunctionType = 2;
    private const uint LoadSegment = 1;

    private readonly byte[] file;
    private readonly List<(ulong address, ulong offset, ulong size)> segments = new();
    private readonly Dictionary<string, ulong> functions = new(StringComparer.Ordinal);

    private ElfSymbols(byte[] file) => this.file = file;

    /// <summary>Reads the file and keeps the functions of <paramref name="wanted"/> that it names; null,
    /// with the reason, when it is not a 64-bit little-endian ELF file or has no symbol table.</summary>
    public static ElfSymbols? TryLoad(string path, IReadOnlyCollection<string> wanted, out string? problem)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = path + " cannot be read: " + ex.Message;
            return null;
        }
        var elf = new ElfSymbols(bytes);
        problem = elf.Parse(wanted);
        return problem is null ? elf : null;
    }

    /// <summary>The file address of a wanted function.</summary>
    public bool TryGetFunction(string name, out ulong address) => functions.TryGetValue(name, out address);

    /// <summary>The file's bytes that a loadable segment puts at <paramref name="address"/>.</summary>
    public bool TryReadAt(ulong address, Span<byte> into)
    {
        foreach (var (start, offset, size) in segments)
        {
            if (address < start || address + (ulong)into.Length > start + size) continue;
            ulong at = offset + (address - start);
            if (at + (ulong)into.Length > (ulong)file.Length) return false;
            file.AsSpan((int)at, into.Length).CopyTo(into);
            return true;
        }
        return false;
    }

    private string? Parse(IReadOnlyCollection<string> wanted)
    {
        var f = file.AsSpan();
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F') return "not an ELF file";
        if (f[4] != 2 || f[5] != 1) return "not a 64-bit little-endian ELF file";
        ulong programHeaders = U64(f, 0x20), sectionHeaders = U64(f, 0x28);
        int programSize = U16(f, 0x36), programCount = U16(f, 0x38);
        int sectionSize = U16(f, 0x3A), sectionCount = U16(f, 0x3C);
        if (programSize < 56 || sectionSize < 64) return "unexpected ELF header sizes";

        for (int i = 0; i < programCount; i++)
        {
            ulong h = programHeaders + (ulong)(i * programSize);
            if (h + 56 > (ulong)f.Length) return "the program headers run past the end of the file";
            int at = (int)h;
            if (U32(f, at) != LoadSegment) continue;
            segments.Add((U64(f, at + 0x10), U64(f, at + 0x08), U64(f, at + 0x20)));
        }

        for (int i = 0; i < sectionCount; i++)
        {
            ulong h = sectionHeaders + (ulong)(i * sectionSize);
            if (h + 64 > (ulong)f.Length) return "the section headers run past the end of the file";
            int at = (int)h;
            if (U32(f, at + 4) != SymbolTableType) continue;
            ulong offset = U64(f, at + 0x18), size = U64(f, at + 0x20), entry = U64(f, at + 0x38);
            uint link = U32(f, at + 0x28);
            ulong strings = sectionHeaders + (ulong)(link * (uint)sectionSize);
            if (entry < 24 || link >= sectionCount || strings + 64 > (ulong)f.Length) return "a malformed symbol table";
            ulong stringsOffset = U64(f, (int)strings + 0x18), stringsSize = U64(f, (int)strings + 0x20);
            if (offset + size > (ulong)f.Length || stringsOffset + stringsSize > (ulong)f.Length) return "the symbol table runs past the end of the file";
            ReadSymbols(f, offset, size, entry, f.Slice((int)stringsOffset, (int)stringsSize), wanted);
            return null;
        }
        return "no symbol table (the library is stripped)";
    }

    private void ReadSymbols(ReadOnlySpan<byte> f, ulong offset, ulong size, ulong entry, ReadOnlySpan<byte> strings, IReadOnlyCollection<string> wanted)
    {
        // Names are compared as bytes: a library holds thousands of functions, and only a few are wanted.
        var names = new List<(string name, byte[] bytes)>(wanted.Count);
        foreach (var w in wanted) names.Add((w, Encoding.ASCII.GetBytes(w)));
        for (ulong s = offset; s + 24 <= offset + size; s += entry)
        {
            int at = (int)s;
            if ((f[at + 4] & 0xF) != FunctionType) continue;
            uint nameAt = U32(f, at);
            ulong value = U64(f, at + 8);
            if (value == 0 || nameAt >= strings.Length) continue;
            var rest = strings[(int)nameAt..];
            int end = rest.IndexOf((byte)0);
            if (end <= 0) continue;
            foreach (var (name, bytes) in names)
                if (rest[..end].SequenceEqual(bytes)) functions.TryAdd(name, value);
        }
    }

    private static ushort U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16LittleEndian(f[at..]);

    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32LittleEndian(f[at..]);

    private static ulong U64(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt64LittleEndian(f[at..]);
}
