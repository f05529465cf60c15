using System.Numerics;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.UI;

namespace PixelTilt.UI;

/// <summary>One on-off row of the pause screen: a label on the left and a knob sliding along a track on the right.</summary>
public sealed class PauseSwitch
{
    public Image track = null!;
    public RectTransform knob = null!;
    public Text label = null!;
    /// <summary>The label either way. From scene.json (ui.texts).</summary>
    public string onText = "", offText = "";
    /// <summary>The track either way. From scene.json (ui.colors.button, ui.colors.disabled).</summary>
    public Color onColor, offColor;
    /// <summary>Knob travel from the middle of the track to either end, UI units.</summary>
    public float knobTravel = 40f;

    /// <summary>Shows the switch's state; <paramref name="instead"/>, when given, is the label whatever the state, and the track greys out.</summary>
    public void Show(bool on, string? instead = null)
    {
        if (track != null) track.color = on && instead == null ? onColor : offColor;
        if (knob != null) knob.anchoredPosition = new Vector2(on ? knobTravel : -knobTravel, 0f);
        if (label != null) label.text = instead ?? (on ? onText : offText);
    }
}
