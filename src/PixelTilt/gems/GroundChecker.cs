using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.Physics;

namespace PixelTilt.Gems;

/// <summary>The ground far below the board: a gem that lands on it is put back over the board.</summary>
public class GroundChecker : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.layer != GameDatas.CellLayer) return;
        var body = collision.rigidbody;
        PutBackOverTheBoard(body != null ? body.transform : collision.transform);
    }

    /// <summary>Drops the gem again over the middle half of the board.</summary>
    public static void PutBackOverTheBoard(Transform gem)
    {
        var canvas = GameManager.instance.levelController.currentCanvas;
        float w = canvas.canvasWidth, h = canvas.canvasHeight;
        float x = GameRandom.Range(-w / 4f, w / 4f);
        float z = GameRandom.Range(-h / 4f, h / 4f);
        gem.position = canvas.transform.position + new Vector3(x, 1f, z);
    }

    /// <summary>Below the board and beside it: fallen off, whatever it came to rest on on the way down.</summary>
    public static bool FellOffTheBoard(Vector3 p)
    {
        var canvas = GameManager.instance.levelController.currentCanvas;
        if (canvas == null) return false;
        var local = p - canvas.transform.position;
        return local.Y < FallenBelow && (MathF.Abs(local.X) > canvas.canvasWidth / 2f || MathF.Abs(local.Z) > canvas.canvasHeight / 2f);
    }

    /// <summary>How far under the board's plane a gem beside it counts as fallen off, world units.</summary>
    public const float FallenBelow = -1f;
}
