using System.Numerics;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Host;

/// <summary>Whether this frame's input left everything as it was: no key, no pressed pointer, no pointer movement.</summary>
internal sealed class IdleInput
{
    static readonly Key[] Keys = Enum.GetValues<Key>();
    Vector3 lastPointer = new(float.NaN);

    public bool Check(World world)
    {
        var input = world.input;
        bool idle = input.mousePosition == lastPointer && !input.GetMouseButton(0) && !input.GetMouseButtonDown(0) && !input.GetMouseButtonUp(0);
        lastPointer = input.mousePosition;
        if (!idle) return false;
        foreach (var k in Keys)
            if (input.GetKey(k) || input.GetKeyDown(k)) return false;
        return true;
    }
}
