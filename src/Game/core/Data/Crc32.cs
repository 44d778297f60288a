/*
 * Checksums bytes through a precomputed table, so that ContentBundle can refuse an entry whose
 * unpacked bytes do not match.
 */
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;

namespace Tavrin.Core;

/// <summary>The zip checksum (CRC-32, reflected polynomial 0xEDB88320).</summary>
static class Crc32
{
    static readonly uint[] table = Enumerable.Range(0, 256).Select(i =>
    {
        uint c = (uint)i;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    public static uint Of(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        // One lookup stands for the eight single-bit steps that built its entry.
        foreach (var b in data) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        // For empty data the two inversions cancel, giving 0.
        return c ^ 0xFFFFFFFFu;
    }
}
