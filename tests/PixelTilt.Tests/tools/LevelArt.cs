/*
 * Turns letter drawings into textures and writes them out as the bundled level PNGs with their
 * list file. Each Drawing pairs a palette with rows of letters; All renders the Drawn and Shaped
 * sets and sorts them into play order. Write saves that order to a folder, while ListText supplies
 * the exact list text, which the tests also compare with the stored file. ContactSheet is only an
 * aid for viewing and has no part in what gets bundled.
 */
using System.Globalization;
using PixelTilt.Platform.Imaging;

namespace PixelTilt.Tests.Tools;

/// <summary>
/// The source of the bundled level pictures. The PNGs in assets/levels are made from these
/// drawings; redraw them with <c>PIXELTILT_DRAW_LEVELS=1 dotnet test --filter LevelArtTests</c>.
/// </summary>
static partial class LevelArt
{
    public sealed record Drawing(string name, string palette, string rows)
    {
        public Texture2D ToTexture()
        {
            // The dot is transparent without a palette entry. Later entries overwrite earlier ones
            // with the same letter.
            var colors = new Dictionary<char, Color32> { ['.'] = new Color32(0, 0, 0, 0) };
            foreach (var entry in palette.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // An entry is a letter, one separator and six hex digits: "R=e53935" gives R the
                // colour (229, 57, 53).
                uint rgb = uint.Parse(entry[2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                colors[entry[0]] = new Color32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);
            }
            // Trimming and dropping blank lines lets a drawing be indented in the source. Row
            // numbers in the errors below count from 0 after that clean-up.
            var lines = rows.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            int w = lines[0].Length, h = lines.Length;
            var tex = new Texture2D(w, h);
            for (int row = 0; row < h; row++)
            {
                if (lines[row].Length != w) throw new InvalidDataException($"{name}: row {row} is {lines[row].Length} wide, not {w}.");
                for (int x = 0; x < w; x++)
                {
                    if (!colors.TryGetValue(lines[row][x], out var c))
                        throw new InvalidDataException($"{name}: '{lines[row][x]}' at row {row} is not in the palette.");
                    tex.SetPixel(x, h - 1 - row, c); // drawn top row first, stored bottom row first
                }
            }
            return tex;
        }
    }

    /// <summary>Every picture in play order: fewer cells first, then fewer colours.</summary>
    public static List<(string name, Texture2D tex)> All()
        => Drawn.Concat(Shaped)
            .Select(d => (d.name, tex: d.ToTexture()))
            .OrderBy(p => p.tex.width * p.tex.height)
            .ThenBy(p => p.tex.CountColors())
            .ThenBy(p => p.name, StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// Line ends are a plain \n on every platform, because the stored list is compared character by
    /// character.
    /// </summary>
    public static string ListText(IEnumerable<string> names)
        => "# Level pictures in play order, easy and small first. One PNG file name per line.\n"
           + string.Concat(names.Select(n => n + ".png\n"));

    /// <summary>
    /// The folder must exist already. Files of the same name are overwritten, but PNGs of drawings
    /// since renamed or removed stay behind.
    /// </summary>
    public static void Write(string folder)
    {
        var all = All();
        foreach (var (name, tex) in all) File.WriteAllBytes(Path.Combine(folder, name + ".png"), tex.EncodeToPNG());
        File.WriteAllText(Path.Combine(folder, LevelPictures.ListFile), ListText(all.Select(p => p.name)));
    }

    /// <summary>All pictures scaled up side by side, transparent pixels as a grey checkerboard, for looking at them.</summary>
    public static Texture2D ContactSheet(IReadOnlyList<Texture2D> pictures, int scale = 8, int columns = 6)
    {
        // A cell holds a 32 x 32 picture with 8 pixels of margin on each side: 272 at scale 8.
        // Larger pictures would run into their neighbours.
        int cell = 32 * scale + 16;
        // Rounds up: 25 pictures in 6 columns need (25 + 5) / 6 = 5 rows.
        int rowsCount = (pictures.Count + columns - 1) / columns;
        var sheet = new Texture2D(columns * cell, rowsCount * cell);
        var bg = new Color32(40, 40, 48, 255);
        for (int y = 0; y < sheet.height; y++)
            for (int x = 0; x < sheet.width; x++) sheet.SetPixel(x, y, bg);
        for (int i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i];
            // y counts up from the bottom, so the first picture goes into the topmost row of
            // cells. Smaller pictures sit at the lower left of their cell.
            int ox = (i % columns) * cell + 8, oy = sheet.height - (i / columns + 1) * cell + 8;
            for (int y = 0; y < p.height * scale; y++)
                for (int x = 0; x < p.width * scale; x++)
                {
                    var c = p.GetPixel(x / scale, y / scale);
                    if (c.a == 0) c = ((x / 4 + y / 4) % 2 == 0) ? new Color32(200, 200, 200, 255) : new Color32(150, 150, 150, 255);
                    sheet.SetPixel(ox + x, oy + y, c);
                }
        }
        return sheet;
    }

    /// <summary>
    /// Walks up from the test binaries to the folder holding the solution file, so it works from
    /// any build output below the repository. The levels folder itself is not checked for.
    /// </summary>
    public static string RepoLevelsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PixelTilt.sln")))
                return Path.Combine(dir.FullName, "src", "PixelTilt", "assets", "levels");
        throw new DirectoryNotFoundException("PixelTilt.sln not found above the test folder.");
    }
}
