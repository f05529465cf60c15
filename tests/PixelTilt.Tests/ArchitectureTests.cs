/*
 * Scans the types of two assemblies by reflection and fails when one names a type across a
 * forbidden layer boundary. Each rule hands Violations two predicates, one choosing the types to
 * inspect and one the references to reject. Violations gets a type's references from
 * ReferencedTypes, which reads its declarations and has BodyTokens decode the IL of its methods. A
 * third test runs the same scanner on a small probe class.
 */
using System.Reflection;
using System.Reflection.Emit;
using PixelTilt.Platform.Scene;
using Xunit;

namespace PixelTilt.Tests;

/// <summary>Holds the one-way arrows: the engine layer knows nothing of the game, and only the engine layer touches the libraries.</summary>
public class ArchitectureTests
{
    /// <summary>
    /// A game namespace missing from this list goes unnoticed by the platform check, so a new one
    /// has to be added here.
    /// </summary>
    static readonly string[] GameNamespaces =
        { "PixelTilt.Core", "PixelTilt.Level", "PixelTilt.Canvas", "PixelTilt.Gems", "PixelTilt.Player", "PixelTilt.UI", "PixelTilt.Blocks", "PixelTilt.Tools", "PixelTilt.App" };

    static readonly string[] LibraryNamespaces = { "Raylib_cs", "Jitter2" };

    /// <summary>
    /// The added dot keeps the match on whole name parts: PixelTilt.Core.Save is in PixelTilt.Core,
    /// PixelTilt.CoreTools is not.
    /// </summary>
    static bool In(string? ns, string root) => ns != null && (ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal));

    static bool IsPlatform(Type t) => In(t.Namespace, "PixelTilt.Platform");

    [Fact]
    public void PlatformReferencesNoGameNamespace()
    {
        var bad = Violations(IsPlatform, r => GameNamespaces.Any(g => In(r.Namespace, g)));
        Assert.True(bad.Count == 0, "platform code refers to the game:\n" + string.Join("\n", bad));
    }

    [Fact]
    public void OnlyPlatformUsesRaylibOrJitter()
    {
        var bad = Violations(t => !IsPlatform(t), r => LibraryNamespaces.Any(l => In(r.Namespace, l)));
        Assert.True(bad.Count == 0, "library types used outside the platform layer:\n" + string.Join("\n", bad));
    }

    [Fact]
    public void TheCheckSeesReferencesInsideMethodBodies()
    {
        // The scanner must find a type that appears only in IL, or the two checks above prove nothing.
        var found = ReferencedTypes(typeof(Probe)).Select(x => x.type).ToList();
        Assert.Contains(typeof(System.Text.StringBuilder), found);
        Assert.Contains(typeof(Uri), found);
    }

    sealed class Probe
    {
        /// <summary>
        /// StringBuilder is reached through a constructor token and Uri through a static readonly
        /// field; neither shows in a field, signature or local. A constant would not do, since its
        /// value is compiled in and leaves no reference to its type.
        /// </summary>
        public int Use() => new System.Text.StringBuilder().Length + Uri.UriSchemeHttp.Length;
    }

    static List<string> Violations(Func<Type, bool> from, Func<Type, bool> forbidden)
    {
        var bad = new List<string>();
        // The engine is its own assembly now, so the compiler holds the arrow; this scan is the backstop.
        foreach (var t in new[] { typeof(World).Assembly, typeof(PixelTilt.Core.GameManager).Assembly }.SelectMany(a => a.GetTypes()))
        {
            // Compiler-made types (closures, state machines) carry their declaring type's namespace; top-level ones have none.
            var owner = t;
            while (owner.DeclaringType != null) owner = owner.DeclaringType;
            if (owner.Namespace == null || !from(owner)) continue;
            foreach (var (r, where) in ReferencedTypes(t))
                if (forbidden(r)) bad.Add($"{t.FullName} -> {r.FullName} ({where})");
        }
        // A method that names the same type several times gives identical lines, which collapse to
        // one here.
        return bad.Distinct().ToList();
    }

    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a violation is
    /// reported where it is written.
    /// </summary>
    const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Types named by a type's base, interfaces, fields, signatures and the tokens of its method bodies.</summary>
    static IEnumerable<(Type type, string where)> ReferencedTypes(Type t)
    {
        var found = new List<(Type, string)>();
        // Breaks a composite type into its named parts, so List<World[]> records World and then
        // List<>. Arrays, by-refs and pointers are peeled to their element, and generic parameters
        // are dropped because they name no concrete type.
        void Add(Type? x, string where)
        {
            if (x == null) return;
            if (x.HasElementType) { Add(x.GetElementType(), where); return; }
            if (x.IsGenericType && !x.IsGenericTypeDefinition)
                foreach (var a in x.GetGenericArguments()) Add(a, where);
            if (!x.IsGenericParameter) found.Add((x.IsGenericType ? x.GetGenericTypeDefinition() : x, where));
        }
        Add(t.BaseType, "base");
        foreach (var i in t.GetInterfaces()) Add(i, "interface");
        foreach (var f in t.GetFields(All)) Add(f.FieldType, $"field {f.Name}");
        foreach (var p in t.GetProperties(All)) Add(p.PropertyType, $"property {p.Name}");
        foreach (var e in t.GetEvents(All)) Add(e.EventHandlerType, $"event {e.Name}");
        foreach (var m in t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType, $"{m.Name} returns");
            foreach (var p in m.GetParameters()) Add(p.ParameterType, $"{m.Name} parameter");
            MethodBody? body;
            // A body that cannot be read counts as absent; the method's return and parameter types
            // are already recorded by then.
            try { body = m.GetMethodBody(); } catch { body = null; }
            if (body == null) continue;
            foreach (var v in body.LocalVariables) Add(v.LocalType, $"{m.Name} local");
            foreach (var r in BodyTokens(m, body)) Add(r, $"{m.Name} body");
        }
        return found;
    }

    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Walks the IL and resolves the members and types its instructions name.</summary>
    static IEnumerable<Type> BodyTokens(MethodBase m, MethodBody body)
    {
        var il = body.GetILAsByteArray();
        if (il == null) yield break;
        var module = m.Module;
        // Tokens inside generic code may refer to the type parameters in scope, so resolving them
        // needs these arguments.
        var typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            short value = il[pos++];
            // 0xFE is the prefix of two-byte opcodes. The bytes FE 01 become 0xFE01, which as a
            // short is -511, the signed form that OpCode.Value uses as the key.
            if (value == 0xFE) value = (short)(0xFE00 | il[pos++]);
            var op = OpCodesByValue[value];
            // The operand size must be exact, or the walk would land inside an operand and read
            // its bytes as an opcode. A switch holds a four-byte count and then four bytes per
            // target, so three targets take 16 bytes.
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, pos),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                int token = BitConverter.ToInt32(il, pos);
                MemberInfo? member = null;
                // A token that does not resolve leaves member null: nothing is yielded, and the
                // walk still moves past the operand.
                try { member = module.ResolveMember(token, typeArgs, methodArgs); } catch (ArgumentException) { }
                switch (member)
                {
                    case Type ty: yield return ty; break;
                    case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                    case MethodBase mb:
                        yield return mb.DeclaringType!;
                        if (mb is MethodInfo mi) yield return mi.ReturnType;
                        foreach (var p in mb.GetParameters()) yield return p.ParameterType;
                        break;
                }
            }
            pos += size;
        }
    }
}
