/*
 * Checks that ColorOrder.SortByNum ranks colours by falling cell count and leaves ties in the
 * order the scan first met them. Count turns a written-out scan into the insertion-ordered counts
 * that the sort takes, and each case pairs a scan with the order it should give.
 */
using PixelTilt.Canvas;
using PixelTilt.Platform.Imaging;
using Xunit;

namespace PixelTilt.Tests.Canvas;

public class ColorOrderTests
{
    static readonly Color32 A = new(255, 0, 0, 255), B = new(0, 255, 0, 255), C = new(0, 0, 255, 255);
    static readonly Color32 Clear = new(0, 0, 0, 0), HalfA = new(255, 0, 0, 128);

    static OrderedDictionary<Color32, int> Count(params Color32[] scan)
    {
        var d = new OrderedDictionary<Color32, int>();
        // Setting a key that exists keeps its place, so the order stays that of first sight: B, A,
        // B would hold B 2, then A 1.
        foreach (var c in scan) d[c] = d.TryGetValue(c, out int n) ? n + 1 : 1;
        return d;
    }

    public static TheoryData<Color32[], Color32[]> Cases => new()
    {
        // counts A 3, B 2, C 1
        { new[] { A, B, A, B, C, A }, new[] { A, B, C } },
        // ties keep scan order
        { new[] { B, A }, new[] { B, A } },
        { new[] { A }, new[] { A } },
        // alpha makes a different colour
        { new[] { A, HalfA, HalfA }, new[] { HalfA, A } },
        // fully transparent black ranks by its count, not as "no candidate"
        { new[] { Clear, A, A, Clear, Clear }, new[] { Clear, A } },
        { new[] { Clear, A, A }, new[] { A, Clear } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MostCellsFirstTiesInScanOrder(Color32[] scan, Color32[] expected)
        => Assert.Equal(expected, ColorOrder.SortByNum(Count(scan)));
}
