using System.Numerics;
using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Blocks;
using PixelTilt.Gems;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.UI;
using PixelTilt.UI;

namespace PixelTilt.Tests;

// What tests do to the scene, grouped by the part of the game they reach.
public sealed partial class SceneFixture
{
    // Level

    /// <summary>Index of the template the live canvas was cloned from.</summary>
    public int builtTemplate => Array.FindIndex(scene.canvasTemplates, t => t.name == canvas.gameObject.name);

    public IEnumerable<GameObject> liveCanvases => world.roots.Where(r => r.GetComponent<CanvasBuilder>() != null && !r.isTemplate && !r.isDestroyed);

    // Canvas

    /// <summary>A gem that enters <paramref name="holder"/>: the catch runs as the physics would run it.</summary>
    public GameObject Catch(CellContainer holder)
    {
        var gem = world.pools[PoolNames.Gems].Spawn(scene.gemTemplate.gameObject, holder.transform.position + new Vector3(0, 0.1f, 0), Quaternion.Identity);
        // Released as the spawner releases a block: collider on, body free.
        var gc = gem.GetComponent<GemController>();
        if (gc != null)
        {
            gc.gemCollider.enabled = true;
            gc.gemRigid.isKinematic = false;
        }
        tw.Frames(1); // the gem's body comes to be; the physics may already deliver the catch
        if (!holder.hasPlaced) holder.OnTriggerEnter(gem.GetComponent<Collider>()!);
        return gem;
    }

    /// <summary>Catches a gem in every empty holder of the current colour, in list order.</summary>
    public void FillCurrentColor()
    {
        foreach (var h in canvas.activeCells.ToList()) Catch(h);
    }

    // Gems on the board

    /// <summary>Switches the current colour's empty holders on, as the canvas leaves them after a peel.</summary>
    public void OpenHolders()
    {
        foreach (var holder in canvas.activeCells) holder.gameObject.SetActive(true);
    }

    /// <summary>A gem from the pool, free on the board at <paramref name="position"/> and listed as in play.</summary>
    public GemController FreeGem(Vector3 position)
    {
        var t = world.pools[PoolNames.Gems].Spawn(spawner.gemPrefab, position, Quaternion.Identity);
        var gc = t.GetComponent<GemController>()!;
        gc.Initialized01(gemMat);
        gc.gemCollider.enabled = true;
        gc.gemRigid.isKinematic = false;
        spawner.gemList.Add(t);
        spawner.ledger.HandOut();
        return gc;
    }

    /// <summary>A gem kept in the picture as a finished pixel, as a cell holder leaves it.</summary>
    public GemController CaughtGem(Vector3 position)
    {
        var t = world.pools[PoolNames.Gems].Spawn(spawner.gemPrefab, position, Quaternion.Identity, canvas.cellParent);
        var gc = t.GetComponent<GemController>()!;
        gc.Initialized01(gemMat);
        return gc;
    }

    // Screens

    public PauseMenu pause => ui.canvasScaler.GetComponent<PauseMenu>()!;

    /// <summary>Main menu, HUD, level-clear and loading screens as four letters, '-' for hidden: "MH--".</summary>
    public string screens =>
        $"{(ui.mainMenu.gameObject.activeSelf ? 'M' : '-')}{(ui.hudMenu.gameObject.activeSelf ? 'H' : '-')}"
        + $"{(ui.gameOverMenu.gameObject.activeSelf ? 'C' : '-')}{(ui.loadingMenu.gameObject.activeSelf ? 'L' : '-')}";

    /// <summary>A named element under a screen.</summary>
    public static RectTransform Element(RectTransform screen, string name) => screen.gameObject.Find(name)!.GetComponent<RectTransform>()!;

    /// <summary>Presses a key for one frame.</summary>
    public void Tap(Key key)
    {
        input.Key(key);
        tw.Frames(1);
    }

    /// <summary>Presses and releases the pointer on a UI element's centre, and runs the frames of the click.</summary>
    public void Click(RectTransform target)
    {
        var c = target.screenRect.center;
        input.Click(new Vector2(c.X, c.Y));
        tw.Frames(2);
    }

    /// <summary>Gives the live canvas <paramref name="n"/> distinct colours with <paramref name="p"/> done, and lays out the row.</summary>
    public void LayOutIcons(int n, int p)
    {
        canvas.colorListByNum = Enumerable.Range(0, n).Select(i => new Color32((byte)(20 * i), 100, (byte)(255 - 20 * i), (byte)(i == 0 ? 128 : 255))).ToList();
        canvas.canvasProgress = p;
        ui.SetUIColorIcons();
    }

    // Block stage

    /// <summary>A collider on <paramref name="layer"/> with a kinematic body, as the knife is.</summary>
    public Collider Cutter(int layer = GameDatas.PlayerLayer)
    {
        var go = world.CreateObject("cutter");
        go.layer = layer;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.3f, 0.3f, 3f);
        box.isTrigger = true;
        go.transform.position = new Vector3(0, -100, 0);
        return box;
    }

    /// <summary>Cuts one block the way the knife's trigger contact does.</summary>
    public static void Cut(BlockItem block, Collider knife) => block.OnTriggerEnter(knife);
}
