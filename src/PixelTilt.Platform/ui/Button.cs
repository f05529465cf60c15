using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.UI;

/// <summary>Calls <see cref="onClick"/> when the pointer is pressed and then released inside it.</summary>
public sealed class Button : Component
{
    public bool interactable = true;
    /// <summary>The screen's main button: Enter or Space (the gamepad's A) presses it when it is the topmost one showing.</summary>
    public bool isMain;
    /// <summary>Listeners of this button alone (a clone starts with none).</summary>
    [NonSerialized] public UIEvent onClick = new();

    internal bool IsUsable() => interactable && isActiveAndEnabled;
}
