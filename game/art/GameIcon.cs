using System.Buffers.Binary;
using System.IO.Compression;
using Delve.Host;

namespace Delve;

/// <summary>The game's icon, from its "icon" picture scaled by whole numbers: for the window, the desktop menu
/// and the packages.</summary>
public static class GameIcon
{
    /// <summary>The sizes the desktop icon themes ask for.</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    /// <summary>RGBA pixels (as the atlas keeps them), size × size, the picture centred on a clear ground.</summary>
    public static uint[] Pixels(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var atlas = Art.Atlas;
        var s = atlas["icon"];
        // Whole-number scaling keeps pixels square: a 16 x 16 picture at size 48 gets k = 3, and
        // at size 24 gets k = 1 with a margin of 4. When the picture is larger than the size, k
        // stays 1, the offsets turn negative and its middle is cropped out.
        int k = Math.Max(1, size / Math.Max(s.width, s.height));
        int ox = (size - s.width * k) / 2, oy = (size - s.height * k) / 2;
        var px = new uint[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int sx = (x - ox) / k, sy = (y - oy) / k;
                // The x < ox and y < oy tests are needed because integer division rounds toward
                // zero: with k = 3, -1 / 3 is 0 and would repeat the first column in the margin.
                // Skipped pixels stay 0, which is transparent.
                if (x < ox || y < oy || sx >= s.width || sy >= s.height) continue;
                px[y * size + x] = atlas.pixels[(s.y + sy) * atlas.width + s.x + sx];
            }
        return px;
    }

    public static byte[] Png(int size) => EncodePng(size, size, Pixels(size));

    /// <summary>A macOS icon file: the PNG sizes it knows, in one container.</summary>
    public static byte[] Icns()
    {
        (string type, int size)[] entries = { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024) };
        using var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var (type, size) in entries)
        {
            var png = Png(size);
            System.Text.Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head[4..], png.Length + 8);
            body.Write(head);
            body.Write(png);
        }
        using var file = new MemoryStream();
        System.Text.Encoding.ASCII.GetBytes("icns", head);
        BinaryPrimitives.WriteInt32BigEndian(head[4..], (int)body.Length + 8);
        file.Write(head);
        body.WriteTo(file);
        return file.ToArray();
    }

    /// <summary>The sizes of the Windows icon; 256 is the largest an icon file's directory can name.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>A Windows icon file, every entry a PNG (as Windows has read them since Vista).</summary>
    public static byte[] Ico()
    {
        var pngs = new byte[IcoSizes.Length][];
        for (int i = 0; i < pngs.Length; i++) pngs[i] = Png(IcoSizes[i]);
        using var file = new MemoryStream();
        Span<byte> head = stackalloc byte[16];
        head.Clear();
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)pngs.Length);
        file.Write(head[..6]);
        int at = 6 + 16 * pngs.Length;
        for (int i = 0; i < pngs.Length; i++)
        {
            head.Clear();
            // 0 stands for 256 in the one-byte width and height
            head[0] = head[1] = (byte)(IcoSizes[i] & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(head[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(head[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(head[8..], pngs[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(head[12..], at);
            file.Write(head);
            at += pngs[i].Length;
        }
        foreach (var png in pngs) file.Write(png);
        return file.ToArray();
    }

    /// <summary>Writes delve-SIZE.png for every size, delve.icns and delve.ico into <paramref name="dir"/>.</summary>
    public static void Export(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (int size in Sizes) OutputFile.Write(Path.Combine(dir, $"delve-{size}.png"), Png(size));
        OutputFile.Write(Path.Combine(dir, "delve.icns"), Icns());
        OutputFile.Write(Path.Combine(dir, "delve.ico"), Ico());
    }

    // ------------------------------------------------------------------ PNG: 8-bit RGBA, one IDAT

    public static byte[] EncodePng(int width, int height, uint[] rgba)
    {
        using var raw = new MemoryStream();
        // The compressor must be disposed before raw is read, since that writes the end of the
        // zlib data; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[1 + width * 4];
            for (int y = 0; y < height; y++)
            {
                row[0] = 0; // no filter
                // Big-endian writing puts the top byte first, so a pixel 0xRRGGBBAA lands in the
                // R, G, B, A order PNG expects.
                for (int x = 0; x < width; x++) BinaryPrimitives.WriteUInt32BigEndian(row.AsSpan(1 + x * 4), rgba[y * width + x]);
                z.Write(row);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // The last three header bytes stay 0: standard compression, standard filtering, no
        // interlacing.
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and CRC. The length counts the data alone, while the CRC covers
    /// type and data, which is why the two are joined first. An empty chunk such as IEND still gets
    /// a length of 0 and a CRC.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typed));
        s.Write(four);
    }

    private static readonly uint[] crcTable = MakeCrcTable();

    /// <summary>
    /// Precomputes the CRC-32 of each byte value by eight shift steps, low bit first; entry 128,
    /// for one, shifts down to 1 and ends as 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(byte[] data)
    {
        // CRC-32 as PNG defines it starts with all bits set and is inverted at the end.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
