/*
 * Computes level pictures from geometry rather than typed rows. Each entry of Shaped gives Grid a
 * function that picks a palette letter for one cell, and Grid joins the letters into the row text
 * a Drawing expects. The functions test from front to back: the first return that matches wins, so
 * reordering tests changes which shape covers which. They use only coordinates and the fixed Hash,
 * so a picture comes out the same on every run. Changing any number here alters the picture, and
 * the stored PNG must then be redrawn to match.
 */
namespace PixelTilt.Tests.Tools;

// Level pictures drawn from shapes: circles, rings and bands, shaded by hand-picked rules.
static partial class LevelArt
{
    delegate char Shader(float x, float y);

    /// <summary>Builds the rows of a picture by asking <paramref name="f"/> for each cell's centre (y counts down from the top).</summary>
    static string Grid(int w, int h, Shader f)
    {
        var rows = new List<string>();
        for (int y = 0; y < h; y++)
        {
            var row = new char[w];
            // Samples sit at cell centres, so coordinates end in .5: a test such as x > 5 && x < 7
            // covers exactly columns 5 and 6.
            for (int x = 0; x < w; x++) row[x] = f(x + 0.5f, y + 0.5f);
            rows.Add(new string(row));
        }
        return string.Join("\n", rows);
    }

    static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
    /// <summary>
    /// Atan2 gives -180 to 180; the shift and remainder bring that to 0 up to, but not including,
    /// 360. As y counts down, angles grow clockwise on the picture, starting from the right.
    /// </summary>
    static float AngleDeg(float x, float y, float cx, float cy) => (MathF.Atan2(y - cy, x - cx) * 180f / MathF.PI + 360f) % 360f;
    /// <summary>A fixed scatter, so sprinkles and stars land in the same places every time.</summary>
    static int Hash(int x, int y) => (int)((uint)(x * 73856093 ^ y * 19349663) % 1000);

    /// <summary>
    /// Filled once, when the class is first used. Letters are not checked against the palette until
    /// ToTexture runs.
    /// </summary>
    static readonly Drawing[] Shaped =
    [
        new("balloon", "R=e53935 D=a31f1f W=ffb0b0 K=5a5a5a", Grid(12, 18, (x, y) =>
        {
            float dx = (x - 6) / 5.2f, dy = (y - 6.5f) / 6.2f;
            float d = dx * dx + dy * dy;
            if (d <= 1)
            {
                if (Dist(x, y, 4.2f, 3.8f) < 1.5f) return 'W';
                return dx + dy > 0.75f ? 'D' : 'R';
            }
            if (y > 12.5f && y < 13.5f && x > 5 && x < 7) return 'D';
            // The string swaps column every two rows: row 13 gives 13 / 2 = 6, even, so column 6;
            // rows 14 and 15 give 7, so column 5.
            if (y >= 13.5f) return (int)(x) == (((int)y / 2) % 2 == 0 ? 6 : 5) ? 'K' : '.';
            return '.';
        })),
        new("trafficlight", "K=2b2b2b k=474747 r=6b1f1c y=6b5a14 G=34c759 W=c8ffd6", Grid(10, 20, (x, y) =>
        {
            if (y > 16) return x > 4 && x < 6 ? 'k' : '.';
            if (x < 1 || x > 9 || y < 1) return '.';
            if (Dist(x, y, 5, 4) < 2.3f) return 'r';
            if (Dist(x, y, 5, 8.8f) < 2.3f) return 'y';
            if (Dist(x, y, 5, 13.6f) < 2.3f) return Dist(x, y, 4.3f, 12.9f) < 0.8f ? 'W' : 'G';
            return x > 8 || y > 16 ? 'k' : 'K';
        })),
        new("beachball", "K=1f3a5f R=ef3b36 W=ffffff B=2f80ed Y=ffd400", Grid(16, 16, (x, y) =>
        {
            float d = Dist(x, y, 8, 8);
            if (d > 7.6f) return '.';
            if (d > 6.8f) return 'K';
            if (d < 1.6f) return 'W';
            // Six sectors of 60 degrees: an angle of 130 gives index 2, 'B'.
            return "RWBWYW"[(int)(AngleDeg(x, y, 8, 8) / 60f) % 6];
        })),
        new("orange", "K=9c4a00 O=ff9800 o=e67e00 L=ffd08a W=fff3dc", Grid(16, 16, (x, y) =>
        {
            float d = Dist(x, y, 8, 8);
            if (d > 7.7f) return '.';
            if (d > 6.9f) return 'K';
            if (d > 6.1f) return 'W';
            if (d < 1.1f) return 'W';
            float ang = AngleDeg(x, y, 8, 8), a = ang % 45f;
            // The angle within a 45-degree segment is near 0 or 45 at its borders, so this draws
            // dividers 10 degrees wide between the eight segments.
            if (d > 1.5f && (a < 5f || a > 40f)) return 'W';
            if (d < 1.5f) return 'L';
            return ((int)(ang / 45f)) % 2 == 0 ? 'O' : 'o';
        })),
        new("watermelon", "G=2e8b3a g=7ccf5f W=f2ffe0 R=ff4d5e r=e02a3f K=1f1f1f", Grid(20, 11, (x, y) =>
        {
            // The circle's centre lies on the top edge, so only its lower half shows. The tests
            // below peel it from the rind inwards.
            float d = Dist(x, y, 10, 0);
            if (d > 10.2f) return '.';
            if (d > 9.2f) return 'G';
            if (d > 8.4f) return 'g';
            if (d > 7.7f) return 'W';
            if (Hash((int)x, (int)y) < 150 && d < 6.8f && y > 1.5f) return 'K';
            return d > 5.5f ? 'r' : 'R';
        })),
        new("lollipop", "P=ff4fa0 W=ffffff p=c42c74 S=f0e6d2 s=c8b89a", Grid(14, 22, (x, y) =>
        {
            float d = Dist(x, y, 7, 7);
            if (d < 6.6f)
            {
                if (d > 5.9f) return 'p';
                // An Archimedean swirl: the stripe turns with the distance from the middle.
                float t = (AngleDeg(x, y, 7, 7) / 360f + d / 3.2f) % 1f;
                return t < 0.5f ? 'P' : 'W';
            }
            if (y > 13 && x > 6 && x < 8) return 'S';
            // Column 7 was already taken by the test above, so this shades only column 8.
            if (y > 13 && x > 7 && x < 9) return 's';
            return '.';
        })),
        new("snowman", "s=2a3b6e W=ffffff w=c9d6ea K=222222 O=ff8c1a R=d32f2f S=e8f4ff B=6d4c2f", Grid(16, 24, (x, y) =>
        {
            if (y > 22) return 'S';
            if (y < 4.5f && x > 5 && x < 11 && y > 0.5f) return 'K';
            if (y >= 4.5f && y < 5.5f && x > 4 && x < 12) return 'K';
            float head = Dist(x, y, 8, 8.2f), body = Dist(x, y, 8, 17);
            if (head < 3.6f)
            {
                if ((Dist(x, y, 6.8f, 7.5f) < 0.6f) || Dist(x, y, 9.2f, 7.5f) < 0.6f) return 'K';
                if (y > 8.5f && y < 9.5f && x > 8 && x < 11) return 'O';
                return x + y > 19.5f ? 'w' : 'W';
            }
            // The scarf comes before the body test because the two overlap; its hanging end
            // follows in the next line.
            if (y > 11 && y < 12.5f && x > 4.5f && x < 11.5f) return 'R';
            if (y >= 12.5f && y < 15 && x > 9.5f && x < 11) return 'R';
            if (body < 5.6f)
            {
                if (x > 7 && x < 9 && (y is > 14 and < 15 || y is > 16.5f and < 17.5f || y is > 19 and < 20)) return 'K';
                return x + y - 25 > 2.5f ? 'w' : 'W';
            }
            // The arms rise outwards on both sides. On the left their height is 10.5 + x / 1.5, so
            // x = 0.5 gives 10.83 and fills the cell centred at 10.5, within the 0.6 tolerance.
            if (MathF.Abs(y - (13 - (x < 8 ? 2.5f - x / 1.5f : (x - 13.5f) / 1.5f))) < 0.6f && (x < 3.2f || x > 12.8f)) return 'B';
            return Hash((int)x, (int)y) < 40 ? 'S' : 's';
        })),
        new("sun", "b=6ec6ff Y=ffd600 O=ffa000 W=fff59d", Grid(20, 20, (x, y) =>
        {
            float d = Dist(x, y, 10, 10);
            if (d < 5.6f)
            {
                if (Dist(x, y, 8.3f, 8.3f) < 1.7f) return 'W';
                return d > 4.6f ? 'O' : 'Y';
            }
            float a = AngleDeg(x, y, 10, 10) % 45f;
            // Eight rays 16 degrees wide, centred on multiples of 45, with a ring of sky left
            // between them and the disc.
            if (d > 6.6f && d < 9.6f && (a < 8f || a > 37f)) return 'O';
            return 'b';
        })),
        new("moon", "n=1b2350 m=2c3670 Y=ffe66b y=e0b92e W=ffffff", Grid(24, 24, (x, y) =>
        {
            // A crescent: the cells of one circle that lie outside a second circle shifted up and
            // to the right.
            bool inMoon = Dist(x, y, 12, 12) < 8.5f && Dist(x, y, 16.5f, 9) > 7.2f;
            if (inMoon) return Dist(x, y, 12, 12) > 7.2f || Hash((int)x, (int)y) < 120 ? 'y' : 'Y';
            int h = Hash((int)x, (int)y);
            if (h < 18) return 'W';
            return y > 16 ? 'm' : 'n';
        })),
        new("rainbow", "b=8fd3ff R=f44336 O=ff9800 Y=ffeb3b G=4caf50 B=2196f3 V=7e57c2 W=ffffff", Grid(24, 14, (x, y) =>
        {
            // The clouds come first so that they cover the feet of the arc.
            if (Dist(x, y, 5, 12.5f) < 2.6f || Dist(x, y, 2.5f, 13) < 2 || Dist(x, y, 7.5f, 13.2f) < 1.8f) return 'W';
            if (Dist(x, y, 19, 12.5f) < 2.6f || Dist(x, y, 21.5f, 13) < 2 || Dist(x, y, 16.5f, 13.2f) < 1.8f) return 'W';
            float d = Dist(x, y, 12, 14);
            // Bands are 1.1 wide, counted inwards: a distance of 5.2 gives 5.7, band 5, 'V'. The
            // cast truncates towards zero, so distances from 11.5 up to 12.6 also land in band 0.
            int band = (int)((11.5f - d) / 1.1f);
            return band is >= 0 and < 6 ? "ROYGBV"[band] : 'b';
        })),
        new("donut", "C=e0a458 c=b37434 P=ff7eb6 p=e05590 W=ffd1e6 Y=ffe14a B=4fc3f7 G=7ed957", Grid(32, 32, (x, y) =>
        {
            float d = Dist(x, y, 16, 16);
            if (d > 15f || d < 5f) return '.';
            // Icing with a wavy edge, dough below it.
            float edge = 12.6f + 1.2f * MathF.Sin(AngleDeg(x, y, 16, 16) * MathF.PI / 30f);
            if (d < edge && d > 6.2f)
            {
                int h = Hash((int)x, (int)y);
                // One hash serves three sprinkle colours: 0 to 21, 22 to 43 and 44 to 61.
                if (h < 22) return 'Y';
                if (h < 44) return 'B';
                if (h < 62) return 'G';
                if (Dist(x, y, 11, 10) < 2.2f) return 'W';
                return x + y > 38 ? 'p' : 'P';
            }
            return x + y > 34 ? 'c' : 'C';
        })),
        new("planet", "k=0d0b26 W=ffffff T=f2b36d t=c98440 L=ffe0b0 R=9a7ad8 r=6f50b0", Grid(32, 32, (x, y) =>
        {
            // The ring: a flat ellipse, in front of the planet below its middle, behind it above.
            float ex = (x - 16) / 15f, ey = (y - 16 + (x - 16) * 0.25f) / 4.6f;
            float e = ex * ex + ey * ey;
            bool ring = e < 1f && e > 0.5f;
            bool front = y - 16 + (x - 16) * 0.25f > 0;
            float d = Dist(x, y, 16, 16);
            if (ring && (front || d > 8.6f)) return e > 0.78f ? 'R' : 'r';
            if (d < 8.6f)
            {
                if (Dist(x, y, 13, 12.5f) < 2f) return 'L';
                // The 9 exceeds the planet's radius of 8.6, so the value stays positive and bands
                // run from 0 at the top to 7.
                int band = (int)((y - 16 + 9) / 2.2f);
                return band % 2 == 0 ? 'T' : 't';
            }
            return Hash((int)x, (int)y) < 20 ? 'W' : 'k';
        })),
    ];
}
