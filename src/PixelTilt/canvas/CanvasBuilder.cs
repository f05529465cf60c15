using PixelTilt.Platform;

namespace PixelTilt.Canvas;

/// <summary>The live level's board: built from its picture, then played colour by colour.</summary>
public class CanvasBuilder : Behaviour
{
    /// <summary>Builds the board from the picture, starting at the saved colour. Nothing to build yet: the picture work fills this in.</summary>
    public void CreateCanvas()
    {
    }

    /// <summary>Starts play on the board. The colour progression fills this in.</summary>
    public void StartAction()
    {
    }
}
