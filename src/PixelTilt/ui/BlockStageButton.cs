using PixelTilt.Blocks;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.UI;

namespace PixelTilt.UI;

/// <summary>
/// The main menu's block-stage button: usable only while the stage can start (its picture and glyphs
/// read), greyed out otherwise. Whether it can start may change after the menu is built, so the button
/// looks again every frame.
/// </summary>
public sealed class BlockStageButton : Behaviour
{
    public Button button = null!;
    /// <summary>The button's face and lip, coloured as usable or greyed.</summary>
    public Image face = null!;
    public Image edge = null!;
    public Text label = null!;
    /// <summary>The usable look: the built button's own colours.</summary>
    public Color faceColor, edgeColor, labelColor;
    /// <summary>The greyed face and lip. From scene.json (ui.colors.disabled, ui.colors.disabledEdge).</summary>
    public Color disabledFaceColor, disabledEdgeColor;
    public Color disabledLabelColor = new(0.95f, 0.95f, 0.97f, 1f);

    /// <summary>The block stage's runner, set when the stage is built after the menu; none when the scene has no stage.</summary>
    public BlockStageRunner? runner;

    BlockStageRunner? liveRunner => runner is { isDestroyed: false } r ? r : null;

    public bool stageCanStart => liveRunner?.canStart == true;

    protected override void Start() => Refresh();
    protected override void Update() => Refresh();

    public void Refresh()
    {
        bool usable = stageCanStart;
        button.interactable = usable;
        face.color = usable ? faceColor : disabledFaceColor;
        edge.color = usable ? edgeColor : disabledEdgeColor;
        label.color = usable ? labelColor : disabledLabelColor;
    }

    public void OnPressed()
    {
        if (stageCanStart) liveRunner!.Begin();
    }

    /// <summary>The level-clear screen's next-level button: a block stage tears itself down (and then moves on as the button does).</summary>
    public void OnNextLevelPressed(UIManager ui)
    {
        if (liveRunner is { isRunning: true } r) r.End();
        else ui.OnNextLevelButtonPressed();
    }
}
