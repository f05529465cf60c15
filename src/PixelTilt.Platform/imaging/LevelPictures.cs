namespace PixelTilt.Platform.Imaging;

/// <summary>
/// Reads the level pictures: the bundled ones in the order of the folder's list file, then the
/// player's own PNGs from their folder, sorted by name. A bad picture is left out with one message
/// naming its file; the others still load.
/// </summary>
public static class LevelPictures
{
    /// <summary>The list file of the bundled folder: one PNG file name per line; blank lines and lines starting with # are skipped.</summary>
    public const string ListFile = "levels.txt";
    /// <summary>The player's folder of extra pictures, under the game's data folder.</summary>
    public const string UserFolder = "levels";
    /// <summary>Largest picture side in pixels: a board of more cells is too slow to build and too small to see.</summary>
    public const int MaxSide = 64;
    /// <summary>Smallest picture side in pixels: a board one cell across is still a board (its corners close the frame).</summary>
    public const int MinSide = 1;
    /// <summary>Most colours a level picture may have; the game shows one icon slot for each.</summary>
    public const int MaxColors = 12;

    /// <param name="bundledDir">The game's own pictures with their list file.</param>
    /// <param name="userDir">The player's folder of extra PNGs; may be null or missing.</param>
    /// <param name="maxColors">The most colours a picture may have; <see cref="MaxColors"/> for play.</param>
    public static LevelPictureSet Load(string bundledDir, string? userDir, int maxColors = MaxColors)
    {
        var set = new LevelPictureSet();
        foreach (var path in ReadList(bundledDir, set.errors)) TryAdd(set, path, maxColors);
        if (userDir != null && File.Exists(userDir))
            set.errors.Add($"The pictures folder '{userDir}' is a file, not a folder; no pictures of the player's were loaded.");
        else if (userDir != null && Directory.Exists(userDir))
        {
            string[] files;
            try
            {
                files = Directory.GetFiles(userDir)
                    .Where(f => f.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    .Order(StringComparer.Ordinal)
                    .ToArray();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                set.errors.Add($"Cannot list the pictures folder '{userDir}': {e.Message}");
                files = [];
            }
            foreach (var f in files) TryAdd(set, f, maxColors);
        }
        return set;
    }

    static List<string> ReadList(string dir, List<string> errors)
    {
        var paths = new List<string>();
        string listPath = Path.Combine(dir, ListFile);
        string[] lines;
        try
        {
            lines = File.ReadAllLines(listPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"Cannot read the level list '{listPath}': {e.Message}");
            return paths;
        }
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // The list names files beside it, nothing elsewhere.
            if (line.Contains('/') || line.Contains('\\') || line == "." || line == "..")
            {
                errors.Add($"{listPath} line {i + 1}: '{line}' must be a file name in the same folder.");
                continue;
            }
            paths.Add(Path.Combine(dir, line));
        }
        return paths;
    }

    static void TryAdd(LevelPictureSet set, string path, int maxColors)
    {
        try
        {
            var tex = Texture2D.LoadPng(path, MaxSide, "a level picture"); // a bigger one is refused from its header, before it is decoded
            Check(tex, path, maxColors);
            set.pictures.Add(new LevelPicture(Path.GetFileNameWithoutExtension(path), path, tex));
        }
        catch (PictureException e)
        {
            set.errors.Add(e.Message);
        }
    }

    /// <summary>Throws a <see cref="PictureException"/> naming <paramref name="name"/> when the picture cannot be played.</summary>
    public static void Check(Texture2D tex, string name, int maxColors = MaxColors)
    {
        if (tex.width == 0 || tex.height == 0)
            throw new PictureException($"The picture '{name}' has no pixels.");
        if (tex.width < MinSide || tex.height < MinSide)
            throw new PictureException($"The picture '{name}' is {tex.width} x {tex.height} pixels; a level picture is at least {MinSide} x {MinSide}.");
        if (tex.width > MaxSide || tex.height > MaxSide)
            throw new PictureException($"The picture '{name}' is {tex.width} x {tex.height} pixels; a level picture is at most {MaxSide} x {MaxSide}.");
        int colors = tex.CountColors();
        if (colors > maxColors)
            throw new PictureException($"The picture '{name}' has {colors} colours; a level picture has at most {maxColors} (colours differing only in alpha count apart).");
    }
}
