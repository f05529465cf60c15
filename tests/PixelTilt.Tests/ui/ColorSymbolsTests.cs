/*
 * Checks the shapes that tell colours apart without relying on colour. The first two tests look at
 * the artwork alone: the icon textures must be distinct and the board meshes whole, flat and
 * facing up. The third plays with a built scene and follows the switch from the pause menu to the
 * saved setting, the HUD icons and the cells, then builds a second scene to see the setting read
 * back. Icons and cells are tied together by ColorSymbols.For, which gives the shape for a
 * colour's index.
 */
using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Render;
using PixelTilt.UI;
using Xunit;

namespace PixelTilt.Tests.UI;

public class ColorSymbolsTests
{
    // which texels the shape's light fill covers, its dark edge left out
    static bool[] Coverage(int symbol) => ColorSymbols.Texture(symbol).GetPixels32().Select(c => c.a > 128 && c.r > 128).ToArray();

    [Fact]
    public void Every_colour_of_a_full_picture_gets_a_shape_no_other_colour_shares()
    {
        // Goes through For and not over the raw shapes, so a mapping that gave two colours the
        // same shape would fail here.
        var symbols = Enumerable.Range(0, ColorSymbols.Count).Select(ColorSymbols.For).ToArray();
        Assert.Equal(symbols.Length, symbols.Distinct().Count());
        Assert.Equal(ColorSymbols.Count, ColorSymbols.Outlines.Count);

        // told apart by eye: no two shapes cover nearly the same texels (overlap over union)
        var cover = symbols.Select(Coverage).ToArray();
        for (int a = 0; a < cover.Length; a++)
        {
            // A shape has to fill more than an eighth of its texture. Without this, tiny shapes
            // could pass the overlap check simply by missing each other.
            Assert.True(cover[a].Count(x => x) > cover[a].Length / 8, $"shape {a} is too small to read");
            for (int b = a + 1; b < cover.Length; b++)
            {
                int both = cover[a].Zip(cover[b]).Count(p => p.First && p.Second);
                int either = cover[a].Zip(cover[b]).Count(p => p.First || p.Second);
                // Compares shared texels with the texels covered by either shape. If 100 are
                // covered in all, 74 shared would pass and 75 would fail.
                Assert.True(both < 0.75 * either, $"shapes {a} and {b} overlap {both} of {either} texels");
            }
        }
    }

    [Fact]
    public void Every_board_mark_is_a_whole_flat_shape_facing_up()
    {
        for (int i = 0; i < ColorSymbols.Count; i++)
        {
            var outline = ColorSymbols.Outlines[i];
            // the fan from the middle covers the shape only if each edge turns the same way round it
            for (int k = 0; k < outline.Length; k++)
            {
                // The cross product is positive when q lies counter-clockwise of p as seen from
                // the middle, as with (1, 0) and (0, 1), which give 1. The modulo closes the
                // outline by pairing the last point with the first.
                var (p, q) = (outline[k], outline[(k + 1) % outline.Length]);
                Assert.True(p.X * q.Y - p.Y * q.X > 0, $"shape {i}: edge {k} turns back round the middle");
            }
            var mesh = ColorSymbols.Mesh(i);
            var (min, max) = mesh.bounds;
            // The bounds fit a cell one unit wide centred on the origin.
            Assert.True(min.X >= -0.5f && max.X <= 0.5f && min.Z >= -0.5f && max.Z <= 0.5f, $"shape {i} spills out of its cell");
            Assert.Equal(0f, max.Y - min.Y);
            for (int t = 0; t < mesh.triangles.Length; t += 3)
            {
                var (a, b, c) = (mesh.vertices[mesh.triangles[t]], mesh.vertices[mesh.triangles[t + 1]], mesh.vertices[mesh.triangles[t + 2]]);
                // The order of a triangle's corners decides which way it faces. A positive Y means
                // it faces up, towards the camera above the board.
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0, $"shape {i}: a face looks down");
            }
        }
    }

    /// <summary>
    /// Gives the mesh shown on a cell, or null when there is no filter or its object is switched
    /// off. It looks at activeSelf, so it reports the switch itself whatever the parents' state.
    /// </summary>
    static Mesh? Mark(PixelTilt.Canvas.CellContainer holder) =>
        holder.symbolFilter is { gameObject.activeSelf: true } f ? f.sharedMesh : null;

    [Fact]
    public void The_switch_is_saved_and_shows_and_hides_the_shapes_on_icons_and_cells()
    {
        using (var s = SceneFixture.Build(b => b.ReferenceScreen().Levels(1)))
        {
            var canvas = s.canvas;
            int colours = canvas.colorListByNum.Count;
            Assert.True(colours >= 2);
            // off at first: no shape anywhere
            Assert.All(s.ui.colorSymbols, m => Assert.False(m.gameObject.activeSelf));
            Assert.All(canvas.cellContainerDict.Values.SelectMany(l => l), h => Assert.Null(Mark(h)));

            s.Tap(PixelTilt.Platform.Input.Key.Escape);
            Assert.Equal("Shapes Off", s.pause.symbols.label.text);
            s.Click(SceneFixture.Element(s.pause.pauseScreen, "SymbolsButton"));
            // The fallback of 0 is the opposite of the expected value, so this passes only if the
            // setting was really stored. The check for 0 further down uses 1 as its fallback for
            // the same reason.
            Assert.Equal(1, s.store.GetInt(GameDatas.ColorSymbolsSettingKey, 0));
            Assert.Equal("Shapes On", s.pause.symbols.label.text);

            // each shown icon carries its colour's shape, and every cell of a colour the same one
            var icons = s.ui.colorSymbols.Take(colours).ToArray();
            Assert.All(icons, m => Assert.True(m.gameObject.activeInHierarchy));
            // As many different textures as colours means no two icons share a shape.
            Assert.Equal(colours, icons.Select(m => m.texture).Distinct().Count());
            for (int i = 0; i < colours; i++)
            {
                var c = canvas.colorListByNum[i];
                if (!canvas.cellContainerDict.TryGetValue(c, out var holders)) continue; // done before the build
                // Same compares references, so Texture and Mesh must hand out one shared object
                // for each shape and not build a new one per call.
                Assert.Same(icons[i].texture, ColorSymbols.Texture(ColorSymbols.For(i)));
                Assert.All(holders, h => Assert.Same(ColorSymbols.Mesh(ColorSymbols.For(i)), Mark(h)));
            }

            // a caught gem's cell goes and takes its shape with it
            s.OpenHolders();
            var first = canvas.activeCells[0];
            // Keeps hold of the mark before the catch so that its state can be read afterwards.
            // activeInHierarchy is used here because hiding the cell above it is enough to hide
            // the mark.
            var mark = first.symbolFilter!.gameObject;
            Assert.True(mark.activeInHierarchy);
            s.Catch(first);
            Assert.False(mark.activeInHierarchy);
        }
        // A second scene that starts with the setting already saved, to show that it is applied
        // while building and without a click.
        using (var s = SceneFixture.Build(b => b.ReferenceScreen().Levels(1).Saved(GameDatas.ColorSymbolsSettingKey, 1)))
        {
            // read back at start, and off again with the same switch
            Assert.True(s.ui.colorSymbols[0].gameObject.activeInHierarchy);
            Assert.All(s.canvas.cellContainerDict.Values.SelectMany(l => l), h => Assert.NotNull(Mark(h)));
            s.Tap(PixelTilt.Platform.Input.Key.Escape);
            s.Click(SceneFixture.Element(s.pause.pauseScreen, "SymbolsButton"));
            Assert.Equal(0, s.store.GetInt(GameDatas.ColorSymbolsSettingKey, 1));
            Assert.All(s.ui.colorSymbols, m => Assert.False(m.gameObject.activeSelf));
            Assert.All(s.canvas.cellContainerDict.Values.SelectMany(l => l), h => Assert.Null(Mark(h)));
        }
    }
}
