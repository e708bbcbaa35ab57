/*
 * Turns an assembly embedded as a resource into a dictionary of TTF bytes. ReadFaces opens the
 * stream, ReadManifestResource uses the PE metadata to cut one resource out of it, and
 * ParseContainer walks that resource's index and copies out the fonts. The failures ReadFaces
 * expects become an empty dictionary and a problem text, which lets UiFontSet fall back to
 * raylib's font. Nothing is cached, so a second call parses everything again.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Busway.Desktop.UI;

/// <summary>
/// Reads the Inter TTF faces out of the font package's assembly, embedded in this one. The faces sit in one
/// manifest resource, a small container: an index (version, count, then path, offset and size per file) and
/// the files' bytes after it. The assembly is read as data, never loaded.
/// </summary>
internal static class InterFontSource
{
    private const string EmbeddedName = "Busway.Desktop.UI.InterFonts.dll";
    private const string ContainerName = "!AvaloniaResources";

    /// <summary>The TTF files by path ("/Assets/Inter-Regular.ttf", ...); empty when the resource is missing or unreadable.</summary>
    public static Dictionary<string, byte[]> ReadFaces(out string? problem)
    {
        problem = null;
        try
        {
            using var dll = Assembly.GetExecutingAssembly().GetManifestResourceStream(EmbeddedName);
            if (dll is null)
            {
                problem = $"embedded resource {EmbeddedName} is missing (was the font package restored?)";
                return [];
            }

            var container = ReadManifestResource(dll, ContainerName);
            if (container is null)
            {
                problem = $"{EmbeddedName} has no {ContainerName} resource";
                return [];
            }

            // A container without a .ttf entry gives an empty dictionary while problem stays null,
            // so callers must check for the face they need.
            return ParseContainer(container);
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidDataException or EndOfStreamException or ArgumentOutOfRangeException)
        {
            problem = $"{EmbeddedName} could not be read: {e.Message}";
            return [];
        }
    }

    private static byte[]? ReadManifestResource(Stream assembly, string name)
    {
        using var pe = new PEReader(assembly);
        var metadata = pe.GetMetadataReader();
        foreach (var handle in metadata.ManifestResources)
        {
            var resource = metadata.GetManifestResource(handle);
            // A non-nil Implementation means the bytes live in another file or assembly, so Offset
            // would not point into this image.
            if (metadata.GetString(resource.Name) != name || !resource.Implementation.IsNil) continue;
            var directory = pe.PEHeaders.CorHeader!.ResourcesDirectory;
            var block = pe.GetSectionData(directory.RelativeVirtualAddress);
            // Offset counts from the start of the resources directory, where a four-byte length
            // precedes the resource's bytes.
            var reader = block.GetReader((int)resource.Offset, block.Length - (int)resource.Offset);
            var length = reader.ReadInt32();
            return reader.ReadBytes(length);
        }

        return null;
    }

    private static Dictionary<string, byte[]> ParseContainer(byte[] container)
    {
        using var reader = new BinaryReader(new MemoryStream(container), Encoding.UTF8);
        var indexLength = reader.ReadInt32();
        // The index length excludes its own four bytes: with 100, data starts at 104, and an entry
        // with offset 20 begins at 124.
        var dataStart = 4 + indexLength;
        var version = reader.ReadInt32();
        if (version != 2) throw new InvalidDataException($"unknown resource index version {version}");
        var count = reader.ReadInt32();
        var faces = new Dictionary<string, byte[]>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < count; i++)
        {
            var path = reader.ReadString();
            var offset = reader.ReadInt32();
            var size = reader.ReadInt32();
            // Skipped only after all three fields are read, which leaves the reader at the next
            // entry.
            if (!path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) continue;
            // Summing as long stops a huge offset plus size from wrapping negative and passing the
            // check.
            if (offset < 0 || size < 0 || dataStart + (long)offset + size > container.Length)
            {
                throw new InvalidDataException($"{path} lies outside the resource");
            }

            // Paths differing only in case share a key, so the later entry wins.
            faces[path] = container.AsSpan(dataStart + offset, size).ToArray();
        }

        return faces;
    }
}
