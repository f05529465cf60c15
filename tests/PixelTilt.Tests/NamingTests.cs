using System.Reflection;
using PixelTilt.Platform.Scene;
using Xunit;

namespace PixelTilt.Tests;

/// <summary>The naming the build's style rules cannot see: enum members, and names a caller could mix up by case.</summary>
public class NamingTests
{
    static IEnumerable<Type> OurTypes() =>
        new[] { typeof(World).Assembly, typeof(PixelTilt.Core.GameManager).Assembly, typeof(PixelTilt.Samples.DemoScenes).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.Namespace?.StartsWith("PixelTilt", StringComparison.Ordinal) == true && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)));

    [Fact]
    public void NoTwoMembersOfATypeDifferOnlyByCase()
    {
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var bad = new List<string>();
        foreach (var t in OurTypes())
        {
            var members = t.GetMembers(declared)
                .Where(m => m is not ConstructorInfo && m is not MethodInfo { IsSpecialName: true } && !m.Name.Contains('<'));
            // two private names are the type's own business; a pair is trouble once a caller can see one of them
            foreach (var g in members.GroupBy(m => m.Name.ToLowerInvariant()))
                if (g.Select(m => m.Name).Distinct().Count() > 1 && g.Any(Visible))
                    bad.Add($"{t.FullName}: {string.Join(" / ", g.Select(m => m.Name).Distinct())}");
        }
        Assert.True(bad.Count == 0, "members that differ only by case:\n" + string.Join("\n", bad));
    }

    [Fact]
    public void EnumMembersAreUpperCamelCase()
    {
        // The style analyzer skips enum members, so this holds the rule for them.
        var bad = OurTypes().Where(t => t.IsEnum)
            .SelectMany(t => Enum.GetNames(t).Where(n => !char.IsUpper(n[0]) || n.Contains('_')).Select(n => $"{t.FullName}.{n}"))
            .ToList();
        Assert.True(bad.Count == 0, "enum members not in upper camel case:\n" + string.Join("\n", bad));
    }

    static bool Visible(MemberInfo m) => m switch
    {
        FieldInfo f => !f.IsPrivate,
        MethodInfo mi => !mi.IsPrivate,
        PropertyInfo p => p.GetAccessors(true).Any(a => !a.IsPrivate),
        EventInfo e => e.AddMethod is { IsPrivate: false },
        Type n => !n.IsNestedPrivate,
        _ => true,
    };
}
