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
/// that names the file and the key, so a typo never turns into a silent zero.
/// </summary>
public sealed class SceneData
{
    public const string DefaultFile = "scene.json";

    public readonly string file;
    readonly JsonElement root;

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

    public SceneSection Section(string name) => new SceneSection(file, "", root).Section(name);
    public bool Has(string name) => root.TryGetProperty(name, out _);
}

/// <summary>One object of the scene file; keys are read with their checks.</summary>
public readonly struct SceneSection
{
    readonly string file;
    readonly string path;
    readonly JsonElement element;

    internal SceneSection(string file, string path, JsonElement element)
    {
        this.file = file;
        this.path = path;
        this.element = element;
    }

    string Key(string key) => path.Length == 0 ? key : $"{path}.{key}";

    SceneDataException Bad(string key, string what) => new($"{file}: key '{Key(key)}' {what}");

    /// <summary>An error about one key of this section that the reader's own checks cannot see (a rule across keys).</summary>
    public SceneDataException Error(string key, string what) => Bad(key, what);

    JsonElement Get(string key)
    {
        if (!element.TryGetProperty(key, out var v)) throw Bad(key, "is missing");
        return v;
    }

    public bool Has(string key) => element.TryGetProperty(key, out _);

    public SceneSection Section(string key)
    {
        var v = Get(key);
        if (v.ValueKind != JsonValueKind.Object) throw Bad(key, "must be an object { ... }");
        return new SceneSection(file, Key(key), v);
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
