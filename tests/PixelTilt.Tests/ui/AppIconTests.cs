/*
 * Checks the drawn app icon and the two icon containers built from it. The container tests walk
 * the raw bytes by hand, without using the writer's own code, and decode each embedded PNG. Both
 * carry a running position from entry to entry, which must finish exactly at the end of the file,
 * so gaps, overlaps and trailing bytes all fail.
 */
using System.Buffers.Binary;
using System.Text;
using PixelTilt.Platform.Imaging;
using PixelTilt.UI;
using Xunit;

namespace PixelTilt.Tests.UI;

public class AppIconTests
{
    [Fact]
    public void LargerIconsAreTheSmallestOneScaledUpPixelForPixel()
    {
        var small = AppIcon.Draw(AppIcon.GridSize);
        var big = AppIcon.Draw(AppIcon.GridSize * 4);
        for (int y = 0; y < big.height; y++)
            for (int x = 0; x < big.width; x++)
                Assert.Equal(small.GetPixel(x / 4, y / 4), big.GetPixel(x, y));
        Assert.Equal(0, small.GetPixel(0, 0).a);                  // rounded corners
        Assert.Equal(255, small.GetPixel(8, 8).a);                // an opaque middle
        Assert.True(small.CountColors() >= 5, "the art has its palette");
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Draw(24));
    }

    [Fact]
    public void IcoDirectoryPointsAtAPngOfEachSize()
    {
        var ico = IconFiles.Ico();
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.IcoSizes.Length, count);
        // The 6-byte header and one 16-byte entry for each image come first, so the first PNG must
        // start here. With 3 images that is byte 54.
        int end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width is a single byte, in which the format writes 256 as 0.
            int side = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset); // packed back to back, nothing overlaps
            var png = Texture2D.Decode(ico.AsSpan(offset, length).ToArray(), $"ico entry {i}");
            Assert.Equal((IconFiles.IcoSizes[i], IconFiles.IcoSizes[i]), (side, png.width));
            Assert.Equal(png.width, png.height);
            end = offset + length;
        }
        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void IcnsEntriesCoverTheFileAndHoldPngsOfTheirSizes()
    {
        var icns = IconFiles.Icns();
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // Unlike ICO, this format is big-endian, and the total includes the 8-byte header.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        int at = 8;
        foreach (var (type, size) in IconFiles.IcnsEntries)
        {
            Assert.Equal(type, Encoding.ASCII.GetString(icns, at, 4));
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length counts its own 8 bytes of type and length, so the PNG is 8
            // shorter.
            var png = Texture2D.Decode(icns.AsSpan(at + 8, length - 8).ToArray(), type);
            Assert.Equal((size, size), (png.width, png.height));
            at += length;
        }
        Assert.Equal(icns.Length, at);
    }
}
