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
        var canvas = GameManager.instance.levelController.currentCanvas;
        float w = canvas.canvasWidth, h = canvas.canvasHeight;
        float x = GameRandom.Range(-w / 4f, w / 4f);
        float z = GameRandom.Range(-h / 4f, h / 4f);
        var body = collision.rigidbody;
        var t = body != null ? body.transform : collision.transform;
        t.position = canvas.transform.position + new Vector3(x, 1f, z);
    }
}
