/*
 * Checks the shared, seeded random source: the same seed gives the same draws, and each kind of
 * draw keeps to its range.
 */
using PixelTilt.Platform.Time;
using Xunit;

namespace PixelTilt.Tests.Platform.Time;

public class GameRandomTests
{
    [Fact]
    public void SeedingRepeatsTheSequence()
    {
        static string Draw()
        {
            GameRandom.Seed(1234);
            return $"{GameRandom.Range(0, 100)} {GameRandom.Range(-1f, 1f)} {GameRandom.Value} {GameRandom.InsideUnitSphere}";
        }
        Assert.Equal(Draw(), Draw());
    }

    [Fact]
    public void DrawsStayInTheirRanges()
    {
        GameRandom.Seed(7);
        var ints = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int n = GameRandom.Range(2, 6);
            Assert.InRange(n, 2, 5); // the top is left out
            ints.Add(n);
            Assert.InRange(GameRandom.Range(-0.5f, 0.5f), -0.5f, 0.5f);
            Assert.InRange(GameRandom.Value, 0f, 1f);
            Assert.True(GameRandom.InsideUnitSphere.LengthSquared() <= 1f);
        }
        // 2000 draws from 2 to 5 are enough to hit all four values, so a value that never comes up
        // fails here.
        Assert.Equal(4, ints.Count);
        // An empty range gives back its lower bound.
        Assert.Equal(3, GameRandom.Range(3, 3));
    }
}
