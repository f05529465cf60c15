using System.Collections;
using System.Numerics;
using PixelTilt.Gems;
using PixelTilt.Platform;

namespace PixelTilt.Player;

/// <summary>Turns the finger into board tilt and cup steering, and runs the phases between colours.</summary>
public class PlayerController : Behaviour
{
    /// <summary>The board: its local rotation about x and z is the tilt. The live canvas's own transform.</summary>
    public Transform borderTrans = null!;
    /// <summary>Tilt rate at full joystick deflection, degrees per second.</summary>
    public float tiltSpeed = 30f;
    /// <summary>Limit of each tilt angle both ways, degrees.</summary>
    public float maxTileAngle = 15f;
    /// <summary>The pour cup.</summary>
    public Transform cupTrans = null!;
    /// <summary>Pour cup rest position (before the shift along z); its y is also the gem spawner's height.</summary>
    public Vector3 cupOriPos;
    /// <summary>Collect cup parked position (before the shift along z).</summary>
    public Vector3 cleanerOriPos;
    /// <summary>Collect cup working position (before the shift along z).</summary>
    public Vector3 cleanerEndPos;
    public Transform collectCup = null!;
    public CleanerHandler cleanerHandler = null!;
    /// <summary>Gems on the board when the current collect phase began.</summary>
    public int gemNumNeedCollect;
    /// <summary>The knife of the final cut.</summary>
    public Transform knifeTrans = null!;
    /// <summary>Knife speed, world units per second.</summary>
    public float knifeMoveSpeed = 8f;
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

    public void StartPlay() { }
    public void StartCollectGems() { }
    public IEnumerator WaitToStartCollectGems() { yield break; }
    public void StopCollectGems() { }
    public void StopFinalCollect() { }
    public void OnSpawnCompleted() { }
    public void HandlerInputForCup() { }
}
