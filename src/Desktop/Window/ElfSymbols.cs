/*
 * Maps wanted symbol names to their values by loading the whole ELF file and walking its section
 * headers. Read checks the file header, then follows each symbol table's link to the string table
 * holding its names. A file too short or of another format gives an empty dictionary, while a
 * missing one throws from File.ReadAllBytes.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Desktop.Window;

/// <summary>Reads the values of named symbols from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    /// <summary>
    /// Section type of the full symbol table; the dynamic one has another type and is skipped, so a
    /// stripped binary normally yields nothing.
    /// </summary>
    const int SymbolTable = 2;

    /// <summary>The value of each name found (defined symbols only); names not found are left out.</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var data = File.ReadAllBytes(path);
        var span = data.AsSpan();
        // 64 bytes is the ELF64 header's size, so the fixed-offset reads below stay inside the
        // data.
        if (data.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F') return found;
        if (span[4] != 2 || span[5] != 1) return found; // 64-bit, little-endian
        var sectionsAt = ReadU64(span, 0x28);
        int sectionSize = ReadU16(span, 0x3A), sectionCount = ReadU16(span, 0x3C);
        if (sectionSize < 64 || sectionsAt + (ulong)sectionSize * (ulong)sectionCount > (ulong)data.Length) return found;
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int s = 0; s < sectionCount; s++)
        {
            var header = span.Slice((int)sectionsAt + s * sectionSize, sectionSize);
            if (ReadU32(header, 4) != SymbolTable) continue;
            ulong offset = ReadU64(header, 0x18), size = ReadU64(header, 0x20), entry = ReadU64(header, 0x38);
            var link = ReadU32(header, 0x28);
            // Each symbol is read as 24 bytes, and an entry size of 0 would keep the loop below
            // from advancing.
            if (entry < 24 || link >= sectionCount || offset + size > (ulong)data.Length) continue;
            var strings = span.Slice((int)sectionsAt + (int)link * sectionSize, sectionSize);
            ulong stringsAt = ReadU64(strings, 0x18), stringsSize = ReadU64(strings, 0x20);
            if (stringsAt + stringsSize > (ulong)data.Length) continue;
            var table = span.Slice((int)stringsAt, (int)stringsSize);
            // A trailing partial entry is ignored: size 80 with entry 24 gives three symbols.
            for (ulong at = offset; at + entry <= offset + size; at += entry)
            {
                var symbol = span.Slice((int)at, 24);
                var nameAt = ReadU32(symbol, 0);
                var section = ReadU16(symbol, 6);
                var value = ReadU64(symbol, 8);
                // Section 0 marks an undefined symbol, one imported from elsewhere.
                if (section == 0 || value == 0 || nameAt >= table.Length) continue;
                var rest = table[(int)nameAt..];
                var end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                // The first value wins when several symbols share a name.
                if (wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }

    static ushort ReadU16(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    static uint ReadU32(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    static ulong ReadU64(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
