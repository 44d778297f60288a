/*
 * Checks the PNG files copied beside the test assembly under content/sprites. PngFault judges raw
 * bytes and returns the first fault it meets, or null, and one test runs it over every file while
 * another feeds it damaged copies of one real image to prove it tells them apart. The licence test
 * compares the same relative paths with the entries of the licence text.
 */
using System.Buffers.Binary;

namespace Tavrin.Tests.Platform.Content;

/// <summary>The shipped image files: real, whole PNGs, and the emoji ones covered by their licence file.</summary>
public class SpriteFileTests
{
    static readonly string Sprites = Path.Combine(AppContext.BaseDirectory, "content", "sprites");
    static readonly string[] EmojiFolders = { "food", "people", "icons" };
    static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
    /// <summary>
    /// IEND carries no data, so its length and checksum never vary and the file's last 12 bytes can
    /// be compared whole.
    /// </summary>
    static readonly byte[] EndChunk = { 0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82 };

    /// <summary>
    /// Forward slashes on every platform, so that the paths match the licence file's entries.
    /// </summary>
    static string Relative(string file) => Path.GetRelativePath(Sprites, file).Replace('\\', '/');

    static string[] Pngs(string folder) => Directory.EnumerateFiles(folder, "*.png", SearchOption.AllDirectories).Order().ToArray();

    /// <summary>Why the file is not a whole PNG, or null when it is.</summary>
    static string? PngFault(byte[] data)
    {
        // 8 signature bytes, 25 for the IHDR chunk (4 length, 4 type, 13 data, 4 checksum) and 12
        // for IEND make 45; the slices below rely on this minimum.
        if (data.Length < Signature.Length + 25 + EndChunk.Length) return "too short";
        if (!data.AsSpan(0, 8).SequenceEqual(Signature)) return "no PNG signature";
        var header = data.AsSpan(8);
        if (BinaryPrimitives.ReadUInt32BigEndian(header) != 13 || !header.Slice(4, 4).SequenceEqual("IHDR"u8)) return "first chunk is not IHDR";
        var width = BinaryPrimitives.ReadUInt32BigEndian(header[8..]);
        var height = BinaryPrimitives.ReadUInt32BigEndian(header[12..]);
        if (width == 0 || height == 0 || width > 4096 || height > 4096) return $"odd size {width}x{height}";
        if (!data.AsSpan(data.Length - EndChunk.Length).SequenceEqual(EndChunk)) return "truncated (no IEND at the end)";
        return null;
    }

    [Fact]
    public void EveryImageUnderSpritesIsAWholePng()
    {
        var files = Pngs(Sprites);
        Assert.NotEmpty(files);
        var faults = files.Select(f => (file: Relative(f), fault: PngFault(File.ReadAllBytes(f))))
                          .Where(x => x.fault != null).Select(x => $"{x.file}: {x.fault}").ToList();
        Assert.Empty(faults);
    }

    [Theory]
    [InlineData("whole", null)]
    [InlineData("first bytes only", "too short")]
    [InlineData("jpeg renamed", "no PNG signature")]
    [InlineData("cut in half", "truncated (no IEND at the end)")]
    public void TheHeaderCheckTellsBrokenFilesApart(string variant, string? fault)
    {
        var whole = File.ReadAllBytes(Path.Combine(Sprites, "food", "burger.png"));
        // Each variant must pass the checks before the one it names: the renamed JPEG keeps its
        // full length, and the half file keeps its signature and header.
        var data = variant switch
        {
            "first bytes only" => whole[..16],
            "jpeg renamed" => new byte[] { 0xFF, 0xD8, 0xFF, 0xE0 }.Concat(whole[4..]).ToArray(),
            "cut in half" => whole[..(whole.Length / 2)],
            _ => whole,
        };
        Assert.Equal(fault, PngFault(data));
    }

    [Fact]
    public void TheEmojiLicenceCoversEveryEmojiImage()
    {
        var licenceFile = Path.Combine(Sprites, "LICENSE-emoji.txt");
        Assert.True(File.Exists(licenceFile), "content/sprites/LICENSE-emoji.txt is missing");
        var licence = File.ReadAllText(licenceFile);
        Assert.Contains("Microsoft Corporation", licence);
        Assert.Contains("MIT License", licence);
        // The first word of each line counts as a path, so an image with a space in its name would
        // never match.
        var listed = licence.Split('\n').Select(l => l.Trim().Split(' ')[0]).ToHashSet();
        // A missing folder is skipped because listing it would throw; the check below still fails
        // if none yields an image.
        var images = EmojiFolders.Select(f => Path.Combine(Sprites, f)).Where(Directory.Exists).SelectMany(Pngs).Select(Relative).ToList();
        Assert.NotEmpty(images);
        var unlisted = images.Where(i => !listed.Contains(i)).ToList();
        Assert.Empty(unlisted);
    }
}
