using System.Buffers.Binary;
using System.Text;

namespace PixelTilt.UI;

/// <summary>
/// The icon's files for the release archives: a Windows .ico and a macOS .icns, both holding PNG
/// pictures of <see cref="AppIcon"/> at the sizes each system asks for.
/// </summary>
public static class IconFiles
{
    /// <summary>Taskbar, title bar, desktop and large Explorer views.</summary>
    public static readonly int[] IcoSizes = [16, 32, 48, 256];

    /// <summary>The ICNS entry type of each size (PNG data).</summary>
    public static readonly (string type, int size)[] IcnsEntries = [("icp4", 16), ("icp5", 32), ("ic07", 128), ("ic08", 256), ("ic09", 512)];

    /// <summary>An .ico: a directory of 16-byte entries, then each picture as PNG (read since Windows Vista).</summary>
    public static byte[] Ico()
    {
        var pngs = IcoSizes.Select(s => AppIcon.Draw(s).EncodeToPNG()).ToArray();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms); // little-endian, as the format is
        w.Write((ushort)0);
        w.Write((ushort)1); // icon, not cursor
        w.Write((ushort)pngs.Length);
        int offset = 6 + 16 * pngs.Length;
        for (int i = 0; i < pngs.Length; i++)
        {
            byte side = (byte)(IcoSizes[i] >= 256 ? 0 : IcoSizes[i]); // 0 stands for 256
            w.Write(side);
            w.Write(side);
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(pngs[i].Length);
            w.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>An .icns: the magic and total length, then typed entries, lengths big-endian and counting their own 8-byte header.</summary>
    public static byte[] Icns()
    {
        var entries = IcnsEntries.Select(e => (e.type, png: AppIcon.Draw(e.size).EncodeToPNG())).ToArray();
        var bytes = new byte[8 + entries.Sum(e => 8 + e.png.Length)];
        int at = 0;
        void Header(string type, int length)
        {
            Encoding.ASCII.GetBytes(type, bytes.AsSpan(at, 4));
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4, 4), length);
            at += 8;
        }
        Header("icns", bytes.Length);
        foreach (var (type, png) in entries)
        {
            Header(type, 8 + png.Length);
            png.CopyTo(bytes, at);
            at += png.Length;
        }
        return bytes;
    }

    /// <summary>Writes pixeltilt.png (256 pixels), pixeltilt.ico and pixeltilt.icns into <paramref name="dir"/>.</summary>
    public static void WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "pixeltilt.png"), AppIcon.Draw(256).EncodeToPNG());
        File.WriteAllBytes(Path.Combine(dir, "pixeltilt.ico"), Ico());
        File.WriteAllBytes(Path.Combine(dir, "pixeltilt.icns"), Icns());
    }
}
