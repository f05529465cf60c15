using System.Globalization;
using System.Numerics;
using System.Text.Json;
using PixelTilt.Platform.Render;

namespace PixelTilt.App;

/// <summary>A value of the level designer's scene file that is missing or unusable.</summary>
public sealed class SceneDataException(string message) : Exception(message);

/// <summary>
/// The level designer's scene file (assets/scene.json): tuning values, sizes, colours and positions,
/// read by section and key. Every read checks its value; the first bad or missing one is an error
/// that names the file and the key, so a typo never turns into a silent zero. Every read is also
/// noted, so that once the scene is built <see cref="RefuseUnusedKeys"/> can refuse a key nothing
/// read: a misspelt or left-over key would otherwise be a setting that silently does nothing.
/// </summary>
public sealed class SceneData
{
    public const string DefaultFile = "scene.json";

    public readonly string file;
    readonly JsonElement root;
    /// <summary>Dotted paths of the keys read so far ("gems.gemSize").</summary>
    readonly HashSet<string> used = new(StringComparer.Ordinal);

    SceneData(string file, JsonElement root)
    {
        this.file = file;
        this.root = root;
    }

    /// <summary>The scene file that ships next to the game.</summary>
    public static string BundledPath => Path.Combine(AppContext.BaseDirectory, "assets", DefaultFile);

    public static SceneData Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException($"{path}: cannot read the scene file: {e.Message}");
        }
        return Parse(text, path);
    }

    public static SceneData Parse(string json, string file = DefaultFile)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement.Clone();
            if (root.ValueKind != JsonValueKind.Object)
                throw new SceneDataException($"{file}: the scene file must hold one JSON object.");
            return new SceneData(file, root);
        }
        catch (JsonException e)
        {
            throw new SceneDataException($"{file}: not valid JSON ({e.Message})");
        }
    }

    public SceneSection Section(string name) => new SceneSection(file, "", root, used).Section(name);
    public bool Has(string name) => root.TryGetProperty(name, out _);

    /// <summary>Keys of the file that nothing has read, and keys given twice in one object, in file order.</summary>
    List<(string key, bool twice)> Problems()
    {
        var found = new List<(string, bool)>();
        Walk(root, "", found);
        return found;
    }

    void Walk(JsonElement obj, string path, List<(string key, bool twice)> found)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            string key = path.Length == 0 ? p.Name : $"{path}.{p.Name}";
            // only one of two equal keys can be the one that was read
            if (!seen.Add(p.Name)) found.Add((key, true));
            else if (!used.Contains(key)) found.Add((key, false));
            else if (p.Value.ValueKind == JsonValueKind.Object) Walk(p.Value, key, found);
        }
    }

    /// <summary>
    /// Call once everything the scene needs has been read: a key nothing read, or one given twice, is one
    /// error naming the file and every such key, so a misspelling or a setting the game no longer has is
    /// found at start-up.
    /// </summary>
    public void RefuseUnusedKeys()
    {
        var problems = Problems();
        if (problems.Count == 0) return;
        var parts = new List<string>();
        var unused = problems.Where(p => !p.twice).Select(p => $"'{p.key}'").ToList();
        if (unused.Count == 1) parts.Add($"key {unused[0]} is not used by the game; remove it or correct its name");
        else if (unused.Count > 1) parts.Add($"keys {string.Join(", ", unused)} are not used by the game; remove them or correct their names");
        foreach (var (key, _) in problems.Where(p => p.twice)) parts.Add($"key '{key}' is given twice; keep one");
        throw new SceneDataException($"{file}: {string.Join("; ", parts)}");
    }
}

/// <summary>One object of the scene file; keys are read with their checks.</summary>
public readonly struct SceneSection
{
    readonly string file;
    readonly string path;
    readonly JsonElement element;
    readonly HashSet<string> used;

    internal SceneSection(string file, string path, JsonElement element, HashSet<string> used)
    {
        this.file = file;
        this.path = path;
        this.element = element;
        this.used = used;
    }

    string Key(string key) => path.Length == 0 ? key : $"{path}.{key}";

    SceneDataException Bad(string key, string what) => new($"{file}: key '{Key(key)}' {what}");

    /// <summary>An error about one key of this section that the reader's own checks cannot see (a rule across keys).</summary>
    public SceneDataException Error(string key, string what) => Bad(key, what);

    JsonElement Get(string key)
    {
        if (!element.TryGetProperty(key, out var v)) throw Bad(key, "is missing" + Misspelt(key));
        used.Add(Key(key));
        return v;
    }

    /// <summary>A hint when the section holds an unread key one or two letters off the missing one.</summary>
    string Misspelt(string key)
    {
        foreach (var p in element.EnumerateObject())
            if (!used.Contains(Key(p.Name)) && Distance(p.Name.ToLowerInvariant(), key.ToLowerInvariant()) <= (key.Length < 6 ? 1 : 2))
                return $" (is '{Key(p.Name)}' a misspelling of it?)";
        return "";
    }

    /// <summary>Edits (insert, delete, change a letter) from one word to the other.</summary>
    static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    public bool Has(string key) => element.TryGetProperty(key, out _);

    public SceneSection Section(string key)
    {
        var v = Get(key);
        if (v.ValueKind != JsonValueKind.Object) throw Bad(key, "must be an object { ... }");
        return new SceneSection(file, Key(key), v, used);
    }

    /// <summary>A number, optionally within [min, max]; <paramref name="above"/> demands strictly more than it.</summary>
    public float Float(string key, float? min = null, float? max = null, float? above = null)
    {
        var v = Get(key);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            throw Bad(key, $"must be a number, not {Show(v)}");
        float f = (float)d;
        if (above is float a && !(f > a)) throw Bad(key, $"must be above {Fmt(a)} (is {Fmt(f)})");
        if (min is float lo && f < lo) throw Bad(key, $"must be at least {Fmt(lo)} (is {Fmt(f)})");
        if (max is float hi && f > hi) throw Bad(key, $"must be at most {Fmt(hi)} (is {Fmt(f)})");
        return f;
    }

    public int Int(string key, int? min = null, int? max = null)
    {
        var v = Get(key);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            throw Bad(key, $"must be a whole number, not {Show(v)}");
        if (min is int lo && n < lo) throw Bad(key, $"must be at least {lo} (is {n})");
        if (max is int hi && n > hi) throw Bad(key, $"must be at most {hi} (is {n})");
        return n;
    }

    public bool Bool(string key)
    {
        var v = Get(key);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Bad(key, $"must be true or false, not {Show(v)}"),
        };
    }

    public string String(string key)
    {
        var v = Get(key);
        if (v.ValueKind != JsonValueKind.String) throw Bad(key, $"must be text in quotes, not {Show(v)}");
        return v.GetString()!;
    }

    public Vector2 Vector2(string key)
    {
        var a = Numbers(key, 2);
        return new Vector2(a[0], a[1]);
    }

    public Vector3 Vector3(string key)
    {
        var a = Numbers(key, 3);
        return new Vector3(a[0], a[1], a[2]);
    }

    /// <summary>A colour as "#RRGGBB" or "#RRGGBBAA".</summary>
    public Color Color(string key)
    {
        var v = Get(key);
        string? s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (s != null && s.Length is 7 or 9 && s[0] == '#'
            && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint hex))
        {
            if (s.Length == 7) hex = (hex << 8) | 0xFF;
            return new Color(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
        }
        throw Bad(key, $"must be a colour like \"#RRGGBB\" or \"#RRGGBBAA\", not {Show(v)}");
    }

    float[] Numbers(string key, int count)
    {
        var v = Get(key);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw Bad(key, $"must be a list of {count} numbers, not {Show(v)}");
        var r = new float[count];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !double.IsFinite(e.GetDouble()))
                throw Bad(key, $"must be a list of {count} numbers, not {Show(v)}");
            r[i++] = (float)e.GetDouble();
        }
        return r;
    }

    static string Fmt(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    static string Show(JsonElement v)
    {
        string raw = v.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }
}
