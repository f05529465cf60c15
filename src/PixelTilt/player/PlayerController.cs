using System.Collections;
using System.Numerics;
using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Gems;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.Tweening;
using PixelTilt.UI;

namespace PixelTilt.Player;

/// <summary>Turns the finger into board tilt and cup steering, and runs the phases between colours.</summary>
public class PlayerController : Behaviour
{
    /// <summary>The board: its local rotation about x and z is the tilt. The live canvas's own transform.</summary>
    public Transform borderTrans = null!;
    /// <summary>Tilt rate at full joystick deflection, degrees per second. From scene.json (player.tiltSpeed).</summary>
    public float tiltSpeed;
    /// <summary>Limit of each tilt angle both ways, degrees. From scene.json (player.maxTileAngle).</summary>
    public float maxTileAngle;
    /// <summary>The pour cup.</summary>
    public Transform cupTrans = null!;
    /// <summary>Pour cup rest position (before the shift along z); its y is also the gem spawner's height. From scene.json (player.cupOriPos).</summary>
    public Vector3 cupOriPos;
    /// <summary>Collect cup parked position (before the shift along z). From scene.json (player.cleanerOriPos).</summary>
    public Vector3 cleanerOriPos;
    /// <summary>Collect cup working position (before the shift along z). From scene.json (player.cleanerEndPos).</summary>
    public Vector3 cleanerEndPos;
    public Transform collectCup = null!;
    public CleanerHandler cleanerHandler = null!;
    /// <summary>Gems on the board when the current collect phase began.</summary>
    public int gemNumNeedCollect;
    /// <summary>The knife of the final cut.</summary>
    public Transform knifeTrans = null!;
    /// <summary>Knife speed, world units per second. From scene.json (player.knifeMoveSpeed).</summary>
    public float knifeMoveSpeed;
    /// <summary>Where the knife starts and stops, world z; set by the canvas.</summary>
    public float knifeStartZPos;
    public float knifeStopZPos;
    /// <summary>The gem spawner's start x beside the board; set by the canvas.</summary>
    public float cupStartXPos;
    public bool isFinalSplting;
    public Vector3 startTapPos;
    public bool isDragging;
    public Vector3 currentDragCenter;
    /// <summary>Joystick radius: a sixth of the screen width, pixels.</summary>
    public float maxDragRadius;
    public Vector3 cleanerStartPos;
    /// <summary>World units the cup moves per pixel of finger travel; set per colour.</summary>
    public float cleanerMoveFactor;

    protected override void Start()
    {
        maxDragRadius = screen.width / 6f;
        // Parked, the cups are not drawn either: a window resized wider may bring their place into view.
        ShowCup(collectCup, false);
        ShowCup(cupTrans, false);
    }

    /// <summary>Cup speed at full key or stick deflection, canvas widths per second: the board is crossed in a second.</summary>
    const float SteerCupSpeed = 1f;

    /// <summary>Level status the drag under way began in; a drag from another phase starts afresh.</summary>
    int dragStatus;
    bool steering;

    protected override void Update()
    {
        // Let go anywhere (in a transition, on a menu, while paused) ends the drag.
        if (isDragging && !input.GetMouseButton(0)) isDragging = false;
        int status = GameManager.instance.levelController.levelStatus;
        if (status == 1) HandlerInputForBoarder();
        else if (status == 3) HandlerInputForCup();
        if (collectCupParked && status != 3) KeepCollectCupParked();
    }

    /// <summary>
    /// A drag begins when the finger touches down, or is down while no drag of this phase is under
    /// way (held from the board into the collect, or pressed during the change): the centre and the
    /// start are where it is now, so the cup moves only by the finger's motion from here. True in
    /// the frame it begins.
    /// </summary>
    bool BeginDrag(InputState input, Vector3 pointer)
    {
        int status = GameManager.instance.levelController.levelStatus;
        if (!input.GetMouseButton(0)) return false;
        if (isDragging && dragStatus == status && !input.GetMouseButtonDown(0)) return false;
        isDragging = true;
        dragStatus = status;
        startTapPos = pointer;
        currentDragCenter = pointer;
        return true;
    }

    void HandlerInputForBoarder()
    {
        var gm = GameManager.instance;
        if (gm.gameState != GameState.Playing) return;
        var input = this.input;
        var pointer = input.mousePosition;
        if (BeginDrag(input, pointer)) return; // nothing else happens in that frame
        if (input.GetMouseButton(0))
        {
            var offset = pointer - currentDragCenter;
            float length = offset.Length();
            if (length > maxDragRadius) currentDragCenter = pointer - offset * (maxDragRadius / length);
            Tilt(Math.Clamp(offset.X / maxDragRadius, -1f, 1f), Math.Clamp(offset.Y / maxDragRadius, -1f, 1f));
            var dir = length > 0f ? offset / length : Vector3.Zero;
            gm.uiManager.ShowJoyStick(currentDragCenter, dir, length / maxDragRadius);
        }
        else if (input.GetMouseButtonUp(0))
        {
            gm.uiManager.HideJoyStick();
        }
        else if (Steer(input.steer)) Tilt(input.steer.X, input.steer.Y);
    }

    /// <summary>Tilts the board at the joystick's rate for a deflection of -1 to 1 on each axis.</summary>
    void Tilt(float tx, float ty)
    {
        var euler = borderTrans.localEulerAngles;
        float ax = EulerMath.Signed(euler.X), az = EulerMath.Signed(euler.Z); // a stored 350 reads as -10
        float dt = time.deltaTime;
        float nx = Math.Clamp(ax + ty * tiltSpeed * dt, -maxTileAngle, maxTileAngle);
        float nz = Math.Clamp(az - tx * tiltSpeed * dt, -maxTileAngle, maxTileAngle);
        borderTrans.localEulerAngles = new Vector3(nx, 0f, nz);
    }

    /// <summary>Keys or the stick, when the finger is up: shows the direction on the joystick; true when there is one for the caller to apply.</summary>
    bool Steer(Vector2 direction)
    {
        var ui = GameManager.instance.uiManager;
        if (direction == Vector2.Zero)
        {
            if (steering) ui.HideJoyStick();
            steering = false;
            return false;
        }
        steering = true;
        float length = direction.Length();
        ui.ShowJoyStick(Vector3.Zero, new Vector3(direction / length, 0f), length);
        return true;
    }

    public void HandlerInputForCup()
    {
        var gm = GameManager.instance;
        if (gm.gameState != GameState.Playing) return;
        var input = this.input;
        var pointer = input.mousePosition;
        var canvas = gm.levelController.currentCanvas;
        float halfW = canvas.canvasWidth / 2f, halfH = canvas.canvasHeight / 2f;
        if (BeginDrag(input, pointer)) cleanerStartPos = collectCup.localPosition;
        else if (input.GetMouseButton(0))
        {
            var move = (pointer - startTapPos) * cleanerMoveFactor;
            float x = Math.Clamp(cleanerStartPos.X + move.X, -halfW, halfW);
            float z = Math.Clamp(cleanerStartPos.Z + move.Y, -halfH, halfH);
            collectCup.localPosition = new Vector3(x, collectCup.localPosition.Y, z);
            float length = move.Length();
            gm.uiManager.ShowJoyStick(currentDragCenter, length > 0f ? move / length : Vector3.Zero, 1f);
        }
        else if (input.GetMouseButtonUp(0))
        {
            gm.uiManager.HideJoyStick();
        }
        else if (Steer(input.steer))
        {
            // No lambda here: one capturing these locals would be allocated on every call, steered or not.
            var s = input.steer;
            var p = collectCup.localPosition;
            float step = SteerCupSpeed * canvas.canvasWidth * time.deltaTime;
            collectCup.localPosition = new Vector3(Math.Clamp(p.X + s.X * step, -halfW, halfW), p.Y, Math.Clamp(p.Z + s.Y * step, -halfH, halfH));
        }
    }

    /// <summary>Brings the current colour's block in over the board and drops it.</summary>
    public void StartPlay()
    {
        var lc = GameManager.instance.levelController;
        var canvas = lc.currentCanvas;
        float w = canvas.canvasWidth, h = canvas.canvasHeight;
        cleanerMoveFactor = 2f * w / screen.width;
        var spawner = lc.gemSpawner;
        spawner.transform.position = new Vector3(cupStartXPos, cupOriPos.Y, h / 2f);
        spawner.SpawnGem01();
        spawner.transform.TweenMove(new Vector3(0f, cupOriPos.Y, h / 2f), 0.8f).OnComplete(blockOver ??= BlockOver).Recycle();
    }

    // The phase changes' completions, made once: a lambda capturing their locals would be a new closure every colour.
    [NonSerialized] Action? blockOver, collectCupIn, collectCupOut, hideCollectCup, pourCupBack;
    /// <summary>What the collect cup leaving decides on, read when it set off.</summary>
    [NonSerialized] CanvasBuilder? leavingCanvas;
    [NonSerialized] bool leavingCompleted;
    [NonSerialized] readonly List<MeshRenderer> renderers = new();

    void BlockOver()
    {
        var lc = GameManager.instance.levelController;
        lc.gemSpawner.StartFall();
        lc.levelStatus = 1;
        GameManager.instance.uiManager.ShowTeach();
    }

    public void StartCollectGems() => WaitToStartCollectGems();

    /// <summary>
    /// The collect entry: input off, board levelled, cup brought in; the cleaner starts when it arrives. All of it
    /// happens at once, so it is a plain call, not a routine that would be made anew for every colour.
    /// </summary>
    public void WaitToStartCollectGems()
    {
        var gm = GameManager.instance;
        var lc = gm.levelController;
        lc.levelStatus = 2;
        gm.uiManager.HideJoyStick();
        if (!isFinalSplting) gm.uiManager.EndHint(); // the board phase is over, and its hint with it
        borderTrans.TweenRotate(Quaternion.Identity, 1f).Recycle();
        gemNumNeedCollect = lc.gemSpawner.gemList.Count;
        float h = lc.currentCanvas.canvasHeight;
        collectCup.position = Parked(cleanerOriPos, h);
        ShowCup(collectCup, true);
        collectCup.TweenMove(cleanerEndPos + new Vector3(0f, 0f, h / 2f), 1.1f).OnComplete(collectCupIn ??= CollectCupIn).Recycle();
    }

    void CollectCupIn()
    {
        var gm = GameManager.instance;
        gm.levelController.levelStatus = 3;
        cleanerHandler.StartWorking();
        if (!isFinalSplting) gm.uiManager.ShowFirstTimeHint(UIManager.SteerHintKey, gm.uiManager.teachSteerText);
    }

    /// <summary>Ends a colour's collect: the cup leaves, then the next colour or the final cut.</summary>
    public void StopCollectGems()
    {
        var gm = GameManager.instance;
        var lc = gm.levelController;
        lc.levelStatus = 2;
        gm.uiManager.HideJoyStick();
        gm.uiManager.EndHint();
        var canvas = lc.currentCanvas;
        leavingCompleted = canvas.isCanvasCompleted; // read now: the choice must not change while the cup moves out
        leavingCanvas = canvas;
        collectCup.TweenMove(Parked(cleanerOriPos, canvas.canvasHeight), 1.1f).OnComplete(collectCupOut ??= CollectCupOut).Recycle();
    }

    void CollectCupOut()
    {
        ShowCup(collectCup, false);
        var canvas = leavingCanvas!;
        leavingCanvas = null;
        if (leavingCompleted)
        {
            cleanerHandler.Reserve(canvas.patternWidth * canvas.patternHeight);
            isFinalSplting = true;
            StartCoroutine(MakeFinalCut());
        }
        else canvas.StartNextColor();
    }

    /// <summary>Ends the final collect and starts the canvas's done animation in the same frame.</summary>
    public void StopFinalCollect()
    {
        var gm = GameManager.instance;
        var lc = gm.levelController;
        isFinalSplting = false;
        lc.levelStatus = 2;
        gm.uiManager.HideJoyStick();
        gm.uiManager.EndHint();
        var canvas = lc.currentCanvas;
        collectCup.TweenMove(Parked(cleanerOriPos, canvas.canvasHeight), 1.1f).OnComplete(hideCollectCup ??= () => ShowCup(collectCup, false)).Recycle();
        canvas.DoCanvasDoneAnim();
    }

    /// <summary>
    /// Stops whatever play is under way (a phase change, the collect, the final cut) and parks both
    /// cups and the knife, for a level built again; the gems are the spawner's to take back.
    /// </summary>
    public void StopPlay()
    {
        StopAllCoroutines();
        isFinalSplting = false;
        isDragging = false;
        steering = false;
        cleanerHandler.isWorking = false;
        ShowKnife(false);
        var lc = GameManager.instance.levelController;
        // their OnComplete would start the next phase on the rebuilt level
        foreach (var t in new[] { collectCup, cupTrans, lc.gemSpawner.transform, borderTrans })
            if (t != null) world.tweens.KillAll(t);
        float h = lc.currentCanvas != null ? lc.currentCanvas.canvasHeight : 0f;
        collectCup.position = Parked(cleanerOriPos, h);
        cupTrans.position = Parked(cupOriPos, h);
        cupTrans.rotation = Quaternion.Identity;
        ShowCup(collectCup, false);
        ShowCup(cupTrans, false);
        GameManager.instance.uiManager.HideJoyStick();
    }

    /// <summary>Brings the pour cup back to rest after a pour spawn.</summary>
    public void OnSpawnCompleted()
    {
        float h = GameManager.instance.levelController.currentCanvas.canvasHeight;
        ShowCup(cupTrans, true);
        cupTrans.TweenMove(Parked(cupOriPos, h), 1.1f).OnComplete(pourCupBack ??= PourCupBack).Recycle();
    }

    void PourCupBack()
    {
        cupTrans.rotation = Quaternion.Identity;
        ShowCup(cupTrans, false);
    }

    /// <summary>The knife sweeps over the finished picture, splitting every gem it passes; then the cup comes in for the halves.</summary>
    IEnumerator MakeFinalCut()
    {
        var canvas = GameManager.instance.levelController.currentCanvas;
        var p = knifeTrans.position;
        knifeTrans.position = new Vector3(0f, p.Y, knifeStartZPos);
        ShowKnife(true);
        var ui = GameManager.instance.uiManager;
        ui.ShowFirstTimeHint(UIManager.FinalHintKey, ui.teachFinalText); // it stays through the final collect
        GameManager.instance.sounds?.Play(GameSounds.Whoosh, pitch: GameSounds.KnifePitch);
        foreach (var gem in canvas.cellParent.GetComponentsInChildren<GemController>()) gem.PrepareSplit();
        foreach (var gem in canvas.doneCellParent.GetComponentsInChildren<GemController>()) gem.PrepareSplit();
        yield return null;
        while (knifeTrans.position.Z > knifeStopZPos)
        {
            knifeTrans.position += new Vector3(0f, 0f, -knifeMoveSpeed * time.deltaTime);
            yield return null;
        }
        ShowKnife(false);
        WaitToStartCollectGems();
    }

    /// <summary>
    /// Where a cup waits, its board's centre <paramref name="canvasHeight"/> / 2 along z: at its scene place, or out past
    /// the view's side where the block waits too, when a window wider than tall would show that place.
    /// </summary>
    Vector3 Parked(Vector3 rest, float canvasHeight) => new(Math.Min(rest.X, -cupStartXPos), rest.Y, rest.Z + canvasHeight / 2f);

    /// <summary>Draws a cup or not; it works the same either way (its cleaner, its place), only the player no longer sees it parked.</summary>
    void ShowCup(Transform cup, bool visible)
    {
        cup.GetComponentsInChildren(renderers, true);
        foreach (var r in renderers) r.enabled = visible;
        renderers.Clear();
        if (cup == collectCup) collectCupParked = !visible;
    }

    [NonSerialized] bool collectCupParked;

    /// <summary>The parked collect cup follows its place: the first level's fit, and every resize, may move it.</summary>
    void KeepCollectCupParked()
    {
        if (GameManager.instance.levelController.currentCanvas is not { isDestroyed: false } canvas) return;
        var p = Parked(cleanerOriPos, canvas.canvasHeight);
        if (collectCup.position != p) collectCup.position = p;
    }

    /// <summary>
    /// The knife is drawn and cuts only while it sweeps; waiting at the far edge it would poke into the top
    /// of the view and split any gem flung over that edge.
    /// </summary>
    void ShowKnife(bool visible)
    {
        knifeTrans.GetComponentsInChildren(renderers, true);
        foreach (var r in renderers) r.enabled = visible;
        renderers.Clear();
        if (knifeTrans.GetComponent<Collider>() is Collider blade) blade.enabled = visible;
    }
}
