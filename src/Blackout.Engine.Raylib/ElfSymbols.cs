using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Text;

namespace Blackout.Engine.Raylib;

/// <summary>
/// Reads the static symbol table of a 64-bit little-endian ELF file: the addresses, relative to the load
/// base, of functions a shared library keeps but does not export.
/// </summary>
internal static unsafe class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>As <see cref="Find(ReadOnlySpan{byte}, IReadOnlyCollection{string})"/> on the file at <paramref name="path"/>.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var length = new FileInfo(path).Length;
        if (length < 64) return new Dictionary<string, ulong>(StringComparer.Ordinal);
        // Mapped, not read whole: only the pages of the headers and the symbol table are touched.
        using var map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        using var view = map.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        var handle = view.SafeMemoryMappedViewHandle;
        byte* start = null;
        handle.AcquirePointer(ref start);
        try
        {
            return Find(new ReadOnlySpan<byte>(start + view.PointerOffset, checked((int)length)), names);
        }
        finally
        {
            handle.ReleasePointer();
        }
    }

    /// <summary>The values of the named symbols found, by name; none when the file is no such ELF or has no symbol table.</summary>
    public static Dictionary<string, ulong> Find(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (file.Length < 64 || !file[..4].SequenceEqual("\u007fELF"u8) || file[4] != 2 || file[5] != 1) return found;
        var sections = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]) != SectionHeaderSize || sections + (long)count * SectionHeaderSize > file.Length) return found;

        for (var s = 0; s < count; s++)
        {
            var header = file.Slice(sections + s * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            var symbols = Section(file, header);
            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            if (link >= count) return found;
            var strings = Section(file, file.Slice(sections + (int)link * SectionHeaderSize, SectionHeaderSize));
            for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.Slice(at, SymbolSize);
                var name = Name(strings, BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                if (name is not null && names.Contains(name) && BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]) is var value and not 0)
                    found[name] = value;
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> file, ReadOnlySpan<byte> header)
    {
        var offset = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
        var size = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
        return offset + size > (ulong)file.Length ? [] : file.Slice((int)offset, (int)size);
    }

    private static string? Name(ReadOnlySpan<byte> strings, uint offset)
    {
        if (offset >= strings.Length) return null;
        var rest = strings[(int)offset..];
        var end = rest.IndexOf((byte)0);
        return end <= 0 ? null : Encoding.ASCII.GetString(rest[..end]);
    }
}
