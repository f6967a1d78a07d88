/*
 * Checks the game icon in each form it is produced in, each form resting on the one before. The
 * pixels are compared with the picture in the atlas, the PNG is decoded and compared with the
 * pixels, and the images in the Windows file are compared with the PNG of their size. The Mac file
 * is only walked entry by entry for its types and lengths.
 */
using System.Buffers.Binary;
using System.Text;
using Delve.Tests.Window;

namespace Delve.Tests.Icons;

public class GameIconTests
{
    /// <summary>
    /// The margin is half of what the scaled picture leaves over: 24 - 16 * 1 = 8, so 4 on each
    /// side.
    /// </summary>
    [Theory]
    [InlineData(16, 1, 0)]
    [InlineData(24, 1, 4)]   // no whole multiple fits: the picture sits centred on a clear ground
    [InlineData(48, 3, 0)]
    [InlineData(512, 32, 0)]
    public void EachSizeIsThePictureScaledByAWholeNumberAndCentred(int size, int scale, int margin)
    {
        var atlas = Art.Atlas;
        var icon = atlas["icon"];
        var px = GameIcon.Pixels(size);
        Assert.Equal(size * size, px.Length);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Left of the margin sx can be negative and would still pass the width check, so
                // inside also tests x and y against the margin before the atlas is indexed.
                int sx = (x - margin) / scale, sy = (y - margin) / scale;
                bool inside = x >= margin && y >= margin && sx < icon.width && sy < icon.height;
                uint want = inside ? atlas.pixels[(icon.y + sy) * atlas.width + icon.x + sx] : 0u;
                Assert.True(want == px[y * size + x], $"pixel ({x}, {y}) of the {size} px icon");
            }
    }

    [Theory]
    [InlineData(16)]
    [InlineData(256)]
    public void ThePngHoldsExactlyThePixels(int size)
    {
        var path = Path.Combine(Path.GetTempPath(), $"delve-icon-{Guid.NewGuid():N}.png");
        try
        {
            File.WriteAllBytes(path, GameIcon.Png(size));
            var (w, h, rgba) = Png.Read(path);
            Assert.Equal((size, size), (w, h));
            Assert.Equal(GameIcon.Pixels(size), rgba);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void TheMacIconFileListsItsPngsWithTheirLengths()
    {
        var file = GameIcon.Icns();
        Assert.Equal("icns", Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal(file.Length, BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(4)));
        var seen = new List<string>();
        // Starts after the 8-byte file header. An entry's length includes its own 8 bytes of type
        // and length, so adding it lands on the next entry.
        for (int at = 8; at < file.Length;)
        {
            string type = Encoding.ASCII.GetString(file, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 4));
            // A length above 8 also makes sure that the walk moves on.
            Assert.True(length > 8 && at + length <= file.Length, $"entry {type} runs past the file");
            // PNG data starts at at + 8 with the byte 0x89, and the P comes second.
            Assert.Equal((byte)'P', file[at + 9]); // each entry is a PNG
            seen.Add(type);
            at += length;
        }
        Assert.Equal(new[] { "icp4", "icp5", "icp6", "ic07", "ic08", "ic09", "ic10" }, seen);
    }

    [Fact]
    public void TheWindowsIconFileDirectoryPointsAtEachSizesPng()
    {
        var file = GameIcon.Ico();
        // Two little-endian 16-bit numbers: a reserved 0, then 1 for an icon.
        Assert.Equal(new byte[] { 0, 0, 1, 0 }, file[..4]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        Assert.Equal(GameIcon.IcoSizes.Length, count);
        // The images start right after the 6-byte header and the 16-byte entries.
        int end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            var entry = file.AsSpan(6 + 16 * i, 16);
            int size = GameIcon.IcoSizes[i];
            // The side has one byte, so 256 is stored as 0.
            Assert.Equal(size & 0xFF, entry[0]);
            Assert.Equal(size & 0xFF, entry[1]);
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), at = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // entries follow each other without gaps or overlaps, and each is the PNG of its size
            Assert.Equal(end, at);
            Assert.Equal(GameIcon.Png(size), file[at..(at + length)]);
            end = at + length;
        }
        Assert.Equal(file.Length, end);
    }
}
