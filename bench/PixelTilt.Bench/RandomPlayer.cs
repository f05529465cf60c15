/*
 * Feeds the world random input by playing one short script after another. Sample asks Next for a
 * new script once the current one has finished, and Next picks the action by a roll from 0 to 99.
 */
using System.Numerics;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.UI;

namespace PixelTilt.Bench;

/// <summary>
/// Presses what a restless player would, from a seeded generator, through the platform's scripted input:
/// clicks the buttons on screen, drags across the board, pauses, and with the debug keys on presses M, G and P.
/// </summary>
public sealed class RandomPlayer(World world, int seed, bool debugKeys) : IInputSource
{
    readonly Random random = new(seed);
    ScriptedInput script = new();
    readonly List<Button> buttons = new();

    public void Sample(InputState state, GameTime time)
    {
        if (script.finished) script = Next();
        script.Sample(state, time);
    }

    ScriptedInput Next()
    {
        var s = new ScriptedInput();
        int w = Math.Max(1, world.screen.width), h = Math.Max(1, world.screen.height);
        Vector2 Anywhere() => new(random.NextSingle() * w, random.NextSingle() * h);
        int roll = random.Next(100);
        // With no button to press, a roll under 30 falls through to the drag below.
        if (roll < 30 && ActiveButtons() is { Count: > 0 } list)
        {
            var r = list[random.Next(list.Count)].GetComponent<RectTransform>()!.screenRect.center;
            return s.Click(new Vector2(r.X, r.Y)).Wait(random.Next(1, 30));
        }
        if (roll < 70)
        {
            s.Press(Anywhere());
            // Moves stay in the middle fifth of the screen: at width 540, x runs from 216 to 324.
            for (int i = random.Next(2, 60); i > 0; i--) s.Wait(1).MoveTo(Anywhere() * 0.2f + new Vector2(w, h) * 0.4f);
            return s.Release().Wait(random.Next(1, 20));
        }
        if (roll < 75) return s.Key(Key.Escape).Wait(random.Next(1, 60));
        // With debug keys off, rolls 75 to 84 become plain waits.
        if (debugKeys && roll < 85) return s.Key(random.Next(3) switch { 0 => Key.M, 1 => Key.G, _ => Key.P }).Wait(random.Next(1, 90));
        return s.Wait(random.Next(1, 120));
    }

    List<Button> ActiveButtons()
    {
        // The list is reused, so a result holds only until the next call.
        buttons.Clear();
        foreach (var root in world.roots)
            if (!root.isTemplate && root.activeInHierarchy)
                foreach (var b in root.GetComponentsInChildren<Button>())
                    if (b.interactable) buttons.Add(b);
        return buttons;
    }
}
