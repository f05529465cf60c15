using PixelTilt.Platform;

namespace PixelTilt.UI;

/// <summary>The screens and the HUD. The menus and HUD work fill in the operations.</summary>
public class UIManager : Behaviour
{
    /// <summary>Shows the main menu with the level label.</summary>
    public void EnterMainMenu()
    {
    }

    /// <summary>Lays out one colour icon per colour of the live canvas.</summary>
    public void SetUIColorIcons()
    {
    }
}
