using PixelTilt.Platform.Scene;
using PixelTilt.Platform.UI;

namespace PixelTilt.UI;

/// <summary>
/// Dresses one icon slot of the HUD from what the layout set: a tick once the colour is done (its
/// progress icon full) and a glowing ring around the current colour (the enlarged slot).
/// </summary>
public sealed class ColorSlotDecor : Behaviour
{
    public Image progress = null!;
    public RectTransform tick = null!;
    public RectTransform highlight = null!;

    protected override void Update() => Refresh();

    public void Refresh()
    {
        bool done = progress.fillAmount >= 0.999f;
        bool current = transform.localScale.X > 1.01f;
        if (tick.gameObject.activeSelf != done) tick.gameObject.SetActive(done);
        if (highlight.gameObject.activeSelf != current) highlight.gameObject.SetActive(current);
    }
}
