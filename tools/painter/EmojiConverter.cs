using SkiaSharp;

namespace Tavrin.Painter;

/// <summary>Decodes the set's pictures (WebP) and writes each as a square PNG of the size it is drawn at.</summary>
static class EmojiConverter
{
    public static int Run(string plan)
    {
        int count = 0;
        foreach (var line in File.ReadAllLines(plan))
        {
            if (line.Length == 0) continue;
            var parts = line.Split('\t');
            if (parts.Length < 3 || !int.TryParse(parts[2], out var size) || size is < 16 or > 512)
            {
                Console.Error.WriteLine($"painter: bad plan line \"{line}\"");
                return 1;
            }
            using var source = SKBitmap.Decode(parts[0]);
            if (source == null) { Console.Error.WriteLine($"painter: cannot decode {parts[0]}"); return 1; }
            using var scaled = Scale(source, size);
            Directory.CreateDirectory(Path.GetDirectoryName(parts[1])!);
            Png.Write(scaled, parts[1]);
            count++;
        }
        Console.WriteLine($"painter: wrote {count} pictures");
        return 0;
    }

    /// <summary>Fits the picture into a size x size square, centred, with good downsampling.</summary>
    public static SKBitmap Scale(SKBitmap source, int size)
    {
        var result = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(result);
        canvas.Clear(SKColors.Transparent);
        float k = Math.Min(size / (float)source.Width, size / (float)source.Height);
        float w = source.Width * k, h = source.Height * k;
        using var image = SKImage.FromBitmap(source);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.DrawImage(image, new SKRect((size - w) / 2, (size - h) / 2, (size + w) / 2, (size + h) / 2),
            // A cubic filter keeps edges crisp for small reductions; past half size it would alias, so mipmaps.
            k >= 0.5f ? new SKSamplingOptions(SKCubicResampler.Mitchell) : new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        return result;
    }
}

static class Png
{
    public static void Write(SKBitmap bitmap, string path)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
