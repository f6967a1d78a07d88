/*
 * Turns a PNG on disk into its size and a row-by-row array of pixels, each packed as red, green,
 * blue and alpha from the high byte down. Read walks the chunks once, taking the layout from IHDR
 * and joining the IDAT pieces, then inflates the joined stream and undoes the row filters from top
 * to bottom. The order matters, because each row is rebuilt from the finished row above it, and
 * Paeth serves the rows with filter 4.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Delve.Tests.Window;

/// <summary>Just enough of a PNG reader to look at a screenshot: 8-bit RGB or RGBA, not interlaced.</summary>
internal static class Png
{
    public static (int width, int height, uint[] rgba) Read(string path)
    {
        var file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");

        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0 || (colour != 2 && colour != 6))
                    throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colour}, interlace {interlace}");
                channels = colour == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Twelve is the length, type and checksum fields at four bytes each, so a 13-byte IHDR
            // at 8 leads to the next chunk at 33.
            at += 12 + length;
        }
        if (channels == 0) throw new InvalidDataException("no IHDR chunk");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Every row has one filter byte in front of its pixels: 960 RGB pixels take 2881 bytes,
        // not 2880.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var rgba = new uint[width * height];
        // Starts as zeros, which is what the first row must see above it.
        var prev = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? row[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The sum wraps at 256, as the filters require: 200 plus 100 gives 44.
                row[i] += filter switch
                {
                    0 => 0,
                    1 => (byte)a,
                    2 => (byte)b,
                    3 => (byte)((a + b) / 2),
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"row {y}: filter {filter}"),
                };
            }
            for (int x = 0; x < width; x++)
            {
                int o = x * channels;
                rgba[y * width + x] = (uint)row[o] << 24 | (uint)row[o + 1] << 16 | (uint)row[o + 2] << 8 | (channels == 4 ? row[o + 3] : 255u);
            }
            (prev, row) = (row, prev);
        }
        return (width, height, rgba);
    }

    private static byte Paeth(int a, int b, int c)
    {
        // Ties go to a, then b: for 10, 20 and 15 the distances are 5, 5 and 0, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }
}
