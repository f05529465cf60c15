using PixelTilt.Blocks;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.UI;

namespace PixelTilt.UI;

/// <summary>
/// The main menu's block-stage button: usable only while the stage can start (its picture and glyphs
/// read), greyed out otherwise. The stage's runner may come into the scene after the menu, so the
/// button looks for it every frame rather than once.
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

    /// <summary>The stage's runner when it belongs to this world (a runner left over from another world is none).</summary>
    static BlockStageRunner? RunnerOf(World world) => BlockStageRunner.instance is { isDestroyed: false } r && r.world == world ? r : null;

    public bool stageCanStart => RunnerOf(world)?.canStart == true;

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
        if (stageCanStart) RunnerOf(world)!.Begin();
    }

    /// <summary>The level-clear screen's next-level button: a block stage tears itself down (and then moves on as the button does).</summary>
    public static void OnNextLevelPressed(UIManager ui)
    {
        if (RunnerOf(ui.world) is { isRunning: true } runner) runner.End();
        else ui.OnNextLevelButtonPressed();
    }
}
