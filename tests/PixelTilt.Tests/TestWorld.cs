using PixelTilt.Platform.Scene;

namespace PixelTilt.Tests;

/// <summary>A strict world that advances at a fixed step, for tests.</summary>
public sealed class TestWorld
{
    public readonly World world = new() { strict = true };
    public const float Step = 1f / 60f;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) world.Step(Step);
    }

    /// <summary>Advances by whole frames until at least <paramref name="seconds"/> have passed.</summary>
    public void Seconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / Step - 1e-4f);
        Frames(n);
    }

    public GameObject Object(string name = "obj", Transform? parent = null) => world.CreateObject(name, parent);
}
