/*
 * Splits a tool's words into positional words and option values, then hands the values out as
 * text, whole numbers or positive numbers. The constructor does all the splitting once; the
 * getters only look up and parse. Each refusal is a ToolException whose message opens with the
 * command name, so a caller can print it as it stands.
 */
using System.Globalization;

namespace PixelTilt.App;

using PixelTilt.Tools;

/// <summary>Reads a tool's own words after its subcommand: one optional picture path and --name value pairs.</summary>
sealed class ToolArgs
{
    public readonly List<string> positional = new();
    readonly Dictionary<string, string> values = new();

    public ToolArgs(string command, IReadOnlyList<string> words, params string[] known)
    {
        for (int i = 0; i < words.Count; i++)
        {
            string w = words[i];
            if (w.StartsWith("--", StringComparison.Ordinal))
            {
                // Names keep their dashes here and in the lookups, so "--size 16" is found under
                // "--size".
                if (!known.Contains(w)) throw new ToolException($"{command}: unknown option '{w}' (see --help).");
                // Only a double dash is refused as a value; "-3" gets through to the number
                // checks.
                if (i + 1 >= words.Count || words[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new ToolException($"{command}: {w} needs a value.");
                // The ++i steps over the value, so the loop does not take it for a positional
                // word.
                if (!values.TryAdd(w, words[++i])) throw new ToolException($"{command}: {w} is given twice.");
            }
            else positional.Add(w);
        }
    }

    public bool Has(string name) => values.ContainsKey(name);

    public string Required(string command, string name)
        => values.TryGetValue(name, out var v) ? v : throw new ToolException($"{command}: {name} is missing (see --help).");

    public int Int(string command, string name)
    {
        string v = Required(command, name);
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            throw new ToolException($"{command}: {name} takes a whole number, not '{v}'.");
        return n;
    }

    public float PositiveFloat(string command, string name)
    {
        string v = Required(command, name);
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
            throw new ToolException($"{command}: {name} takes a number, not '{v}'.");
        if (f <= 0) throw new ToolException($"{command}: {name} must be greater than 0, not {v}.");
        return f;
    }
}
