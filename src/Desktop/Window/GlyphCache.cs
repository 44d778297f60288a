/*
 * Stores the glyph atlas in one file and loads it again. KeyOf makes the fingerprint that the
 * caller passes to both Read and Write. The file starts with an uncompressed header of magic,
 * version and key, so a stale atlas is turned away before anything is decompressed. The zlib body
 * after it holds the pages, then the glyphs, with no field names or lengths beyond the two counts,
 * so Read and Write must keep the same fields in the same order.
 */
using System.Numerics;
using System.Security.Cryptography;
using Raylib_cs;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Desktop.Window;

/// <summary>
/// The glyph atlas on disk (in the user data folder), so a start needs no rasterising. Its key is a hash
/// of the font files and the rasterised sizes: a changed font or size list starts a new atlas, and glyphs
/// added during a run are written back when the window closes.
/// </summary>
internal static class GlyphCache
{
    const uint Magic = 0x47565254; // "TRVG"
    /// <summary>
    /// Raise this when the layout changes: it is both checked in the header and hashed into the
    /// key.
    /// </summary>
    const int Version = 1;

    /// <summary>
    /// A glyph's Page is an index into Pages, so the order of the pages must be kept.
    /// </summary>
    internal sealed record Content(List<GlyphAtlas.Page> Pages, List<(long Key, GlyphAtlas.Glyph Glyph)> Glyphs);

    /// <summary>
    /// Gives 32 bytes of SHA-256. The order of the sources counts: the same fonts in other slots
    /// make another key.
    /// </summary>
    public static byte[] KeyOf(FontSource?[] sources)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(BitConverter.GetBytes(Version));
        hash.AppendData(BitConverter.GetBytes(GlyphAtlas.PageSize));
        foreach (var size in GlyphAtlas.Sizes) hash.AppendData(BitConverter.GetBytes(size));
        foreach (var s in sources)
        {
            // An empty slot still adds "-", so { A, null } and { null, A } hash differently.
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(s?.Name ?? "-"));
            if (s != null) hash.AppendData(s.Data);
        }
        return hash.GetHashAndReset();
    }

    /// <summary>The cached atlas, or null when there is none, it is for other fonts, or it cannot be read.</summary>
    public static Content? Read(string path, byte[] key)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var file = File.OpenRead(path);
            using var header = new BinaryReader(file, System.Text.Encoding.UTF8, leaveOpen: true);
            if (header.ReadUInt32() != Magic || header.ReadInt32() != Version) return Stale(path, "another format");
            // ReadBytes returns fewer bytes at the end of the file, so a header cut off inside the
            // key fails the comparison instead of throwing.
            if (!header.ReadBytes(key.Length).AsSpan().SequenceEqual(key)) return Stale(path, "other fonts");
            using var body = new BinaryReader(new System.IO.Compression.ZLibStream(file, System.IO.Compression.CompressionMode.Decompress));
            var pageCount = body.ReadInt32();
            if (pageCount is < 0 or > 64) throw new InvalidDataException($"{pageCount} pages");
            var pages = new List<GlyphAtlas.Page>();
            for (var i = 0; i < pageCount; i++)
            {
                var page = new GlyphAtlas.Page { ShelfX = body.ReadInt32(), ShelfY = body.ReadInt32(), ShelfHeight = body.ReadInt32() };
                // Takes as many bytes as the new page's Alpha holds; a body that ends early throws
                // EndOfStreamException, an IOException caught below.
                body.BaseStream.ReadExactly(page.Alpha);
                pages.Add(page);
            }
            var glyphCount = body.ReadInt32();
            if (glyphCount < 0) throw new InvalidDataException($"{glyphCount} glyphs");
            var glyphs = new List<(long, GlyphAtlas.Glyph)>(glyphCount);
            for (var i = 0; i < glyphCount; i++)
            {
                var k = body.ReadInt64();
                // C# evaluates arguments left to right, so these reads follow the order Write
                // uses: page, source, offset, size.
                var g = new GlyphAtlas.Glyph(body.ReadInt32(), new Rectangle(body.ReadSingle(), body.ReadSingle(), body.ReadSingle(), body.ReadSingle()),
                    new Vector2(body.ReadSingle(), body.ReadSingle()), new Vector2(body.ReadSingle(), body.ReadSingle()));
                // With 2 pages only 0 and 1 pass. A glyph of zero width is accepted whatever its
                // page.
                if (g.Size.X > 0 && (g.Page < 0 || g.Page >= pageCount)) throw new InvalidDataException($"glyph on page {g.Page}");
                glyphs.Add((k, g));
            }
            return new Content(pages, glyphs);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"GlyphCache: Cannot read {path} ({e.Message}); the glyphs are rasterised again");
            return null;
        }
    }

    static Content? Stale(string path, string why)
    {
        Log.Info($"GlyphCache: {path} is for {why}; the glyphs are rasterised again");
        return null;
    }

    public static void Write(string path, byte[] key, IReadOnlyList<GlyphAtlas.Page> pages, IReadOnlyDictionary<long, GlyphAtlas.Glyph> glyphs)
    {
        // Written beside the target and moved over it only when complete, so a failed write leaves
        // the previous atlas in place.
        var temp = path + ".new";
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            using (var file = File.Create(temp))
            {
                // Disposed before the compressor starts, so the header bytes come first; leaveOpen
                // keeps the file open for the body.
                using (var header = new BinaryWriter(file, System.Text.Encoding.UTF8, leaveOpen: true))
                {
                    header.Write(Magic); header.Write(Version); header.Write(key);
                }
                // Disposing this at the end of the block finishes the zlib stream and closes the
                // file, which must happen before the move.
                using var body = new BinaryWriter(new System.IO.Compression.ZLibStream(file, System.IO.Compression.CompressionLevel.Fastest));
                body.Write(pages.Count);
                foreach (var p in pages)
                {
                    body.Write(p.ShelfX); body.Write(p.ShelfY); body.Write(p.ShelfHeight);
                    body.Write(p.Alpha);
                }
                body.Write(glyphs.Count);
                foreach (var (k, g) in glyphs)
                {
                    body.Write(k); body.Write(g.Page);
                    body.Write(g.Source.X); body.Write(g.Source.Y); body.Write(g.Source.Width); body.Write(g.Source.Height);
                    body.Write(g.Offset.X); body.Write(g.Offset.Y); body.Write(g.Size.X); body.Write(g.Size.Y);
                }
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"GlyphCache: Cannot write {path} ({e.Message}); the next start rasterises again");
            try { File.Delete(temp); } catch (IOException) { }
        }
    }
}
