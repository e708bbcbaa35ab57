using System.Buffers.Binary;

namespace Busway.Desktop.Input;

/// <summary>
/// Reads symbol addresses from a 64-bit little-endian ELF file's symbol tables, the local ones included, which the
/// dynamic loader does not hand out. Anything that is not such a file, or is cut short, gives no symbols.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;
    private const uint DynamicSymbolTable = 11;
    private const int SymbolSize = 24;

    /// <summary>The value (address relative to the load base) of each of <paramref name="names"/> found in <paramref name="path"/>.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        try
        {
            return Find(File.ReadAllBytes(path), names);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    public static Dictionary<string, ulong> Find(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        // "\x7fELF", 64-bit, little-endian.
        if (file.Length < 64 || file[0] != 0x7f || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
        {
            return found;
        }

        var sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (sectionSize < 64 || sectionsAt > (ulong)file.Length || (ulong)sectionSize * sectionCount > (ulong)file.Length - sectionsAt) return found;

        for (var i = 0; i < sectionCount; i++)
        {
            var section = file.Slice((int)sectionsAt + (i * sectionSize), 64);
            var type = BinaryPrimitives.ReadUInt32LittleEndian(section[4..]);
            if (type != SymbolTable && type != DynamicSymbolTable) continue;
            var link = BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            if (link >= sectionCount) continue;
            var symbols = Slice(file, section);
            var strings = Slice(file, file.Slice((int)sectionsAt + ((int)link * sectionSize), 64));
            for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.Slice(at, SymbolSize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0) continue;
                var name = Name(strings, BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                if (name is not null && names.Contains(name)) found.TryAdd(name, value);
            }
        }

        return found;
    }

    // A section's bytes, or none when its header points outside the file.
    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, ReadOnlySpan<byte> header)
    {
        var offset = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
        var size = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
        return offset > (ulong)file.Length || size > (ulong)file.Length - offset ? [] : file.Slice((int)offset, (int)size);
    }

    private static string? Name(ReadOnlySpan<byte> strings, uint at)
    {
        if (at >= strings.Length) return null;
        var rest = strings[(int)at..];
        var end = rest.IndexOf((byte)0);
        return end < 0 ? null : System.Text.Encoding.ASCII.GetString(rest[..end]);
    }
}
