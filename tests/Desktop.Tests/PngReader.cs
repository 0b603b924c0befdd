/*
 * Decodes PNG bytes into a texture and measures brightness, so tests can check images by numbers.
 * Read walks the chunks, joins and inflates the image data, then copies it row by row with the
 * vertical order reversed. The Pixels helpers share one luma formula for a region's mean and a
 * whole image's spread.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Desktop.Tests;

/// <summary>Reads the PNGs our encoder writes (RGBA8, filter 0) back into a texture for checks.</summary>
internal static class PngReader
{
    public static Texture2D Read(byte[] png)
    {
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        int w = 0, h = 0;
        using var idat = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence the
            // step of 12 + len. The checksum is skipped, not verified.
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bit depth 8 and colour type 6 mean RGBA with one byte per channel, which the
                // stride of w * 4 depends on.
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
            }
            else if (type == "IDAT") idat.Write(data);
            at += 12 + len;
        }
        // The compressed stream may be split over several IDAT chunks, so it is inflated only once
        // joined, and from its start.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        var tex = new Texture2D(w, h);
        int stride = w * 4;
        for (int row = 0; row < h; row++)
        {
            // Each row is preceded by a filter byte. At width 2 the stride is 8, so row 1 begins
            // at byte 9.
            Assert.Equal(0, bytes[row * (stride + 1)]);
            // PNG rows run from the top; texture rows from the bottom.
            bytes.AsSpan(row * (stride + 1) + 1, stride).CopyTo(tex.Pixels.AsSpan((h - 1 - row) * stride, stride));
        }
        return tex;
    }
}

/// <summary>Measures on captured frames.</summary>
internal static class Pixels
{
    /// <summary>
    /// Rec. 709 weights, which add up to 1, so white measures 1.
    /// </summary>
    public static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>Mean brightness of a rectangle given in fractions of the image (origin bottom left).</summary>
    public static float MeanLuma(Texture2D t, float x0, float y0, float x1, float y1)
    {
        // The end is at least one pixel past the start, so a very thin rectangle still has an area
        // to divide by: at width 10, 0.5 to 0.5 covers column 5.
        int ax = (int)(x0 * t.Width), bx = Math.Max(ax + 1, (int)(x1 * t.Width));
        int ay = (int)(y0 * t.Height), by = Math.Max(ay + 1, (int)(y1 * t.Height));
        double sum = 0;
        for (int y = ay; y < by; y++)
            for (int x = ax; x < bx; x++) sum += Luma(t.GetPixel(x, y));
        return (float)(sum / ((bx - ax) * (by - ay)));
    }

    public static float StdDevLuma(Texture2D t)
    {
        double sum = 0, sq = 0;
        int n = 0;
        // Every second pixel both ways is enough for a spread and costs about a quarter of the
        // reads.
        for (int y = 0; y < t.Height; y += 2)
            for (int x = 0; x < t.Width; x += 2)
            {
                double l = Luma(t.GetPixel(x, y));
                sum += l; sq += l * l; n++;
            }
        double mean = sum / n;
        // On a flat image rounding can leave the variance slightly below zero, and its square root
        // would be NaN.
        return (float)Math.Sqrt(Math.Max(0, sq / n - mean * mean));
    }
}
