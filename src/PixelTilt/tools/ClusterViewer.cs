using System.Globalization;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.UI;

namespace PixelTilt.Tools;

/// <summary>
/// Keys of the cluster view: Space rebuilds the disc, C clears it, Up / + and Down / − change the radius
/// by one block (and rebuild). The label shows the radius and the block count.
/// </summary>
public sealed class ClusterViewer : Behaviour
{
    public ClusterBuilder builder = null!;
    public Text? label;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (input.GetKeyDown(Key.Space)) Rebuild();
        else if (input.GetKeyDown(Key.C)) { builder.Clear(); Refresh(); }
        else if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Plus)) ChangeRadius(+1);
        else if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Minus)) ChangeRadius(-1);
    }

    void ChangeRadius(int steps)
    {
        // Never below one block, so the disc always holds its centre block, nor beyond what the view can show.
        float most = ClusterBuilder.MaxBlocksToEdge * builder.blockSize;
        builder.radius = Math.Clamp(builder.radius + steps * builder.blockSize, MathF.Min(builder.blockSize, most), most);
        Rebuild();
    }

    void Rebuild()
    {
        builder.Clear();
        builder.Build();
        Refresh();
    }

    void Refresh()
    {
        if (label == null) return;
        label.text = string.Create(CultureInfo.InvariantCulture,
            $"radius {builder.radius:0.##}   blocks {builder.transform.childCount}\nSpace rebuild   C clear   Up/Down radius");
    }
}
