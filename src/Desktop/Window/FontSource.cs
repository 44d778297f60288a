using System.Security.Cryptography;
using System.Text;
using Raylib_cs;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Desktop.Window;

/// <summary>A font file the game draws with: its bytes (the rasteriser reads them) and its character map.</summary>
internal sealed class FontSource
{
    public FontSource(int id, string name, byte[] data, FontFile file) { Id = id; Name = name; Data = data; File = file; }
    public int Id { get; }
    public string Name { get; }
    public byte[] Data { get; }
    public FontFile File { get; }
}
