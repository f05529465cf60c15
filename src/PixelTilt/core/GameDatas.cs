using PixelTilt.Platform.Store;

namespace PixelTilt.Core;

/// <summary>
/// The saved values and the collision-layer numbers. Every read asks <see cref="store"/>, and every
/// assignment writes to it at once; a missing key reads as its default and is not written back.
/// </summary>
public static class GameDatas
{
    /// <summary>Where the values live; the app opens the file store at start-up, tests put in a fake.</summary>
    public static IKeyValueStore store = new MemoryStore();

    public const string MusicSettingKey = "MusicSetting";
    public const string SoundFXSettingKey = "SoundFXSetting";
    public const string VibrateSettingKey = "VibrateSetting";
    public const string BestScoreKey = "BestScore";
    public const string LastScoreKey = "LastScore";
    public const string PlayerLevelKey = "PlayerLevel";
    public const string LastCanvasIdKey = "LastCanvasId";
    public const string CanvasProgressKey = "CanvasProgress";
    public const string CreditNumKey = "CreditNum";
    public const string BlockTeachShownKey = "BlockTeachShown";

    /// <summary>Every saved key with its default, in table order.</summary>
    public static readonly IReadOnlyList<(string key, int defaultValue)> Keys = new[]
    {
        (MusicSettingKey, 1), (SoundFXSettingKey, 1), (VibrateSettingKey, 1),
        (BestScoreKey, 0), (LastScoreKey, 0),
        (PlayerLevelKey, 1), (LastCanvasIdKey, 0), (CanvasProgressKey, 0), (CreditNumKey, 0),
        (BlockTeachShownKey, 0),
    };

    /// <summary>Music switch, 1 on.</summary>
    public static int musicSetting { get => store.GetInt(MusicSettingKey, 1); set => store.SetInt(MusicSettingKey, value); }
    /// <summary>Sound-effect switch, 1 on.</summary>
    public static int soundFXSetting { get => store.GetInt(SoundFXSettingKey, 1); set => store.SetInt(SoundFXSettingKey, value); }
    /// <summary>Vibration switch, 1 on.</summary>
    public static int vibrateSetting { get => store.GetInt(VibrateSettingKey, 1); set => store.SetInt(VibrateSettingKey, value); }
    public static int bestScore { get => store.GetInt(BestScoreKey, 0); set => store.SetInt(BestScoreKey, value); }
    public static int lastScore { get => store.GetInt(LastScoreKey, 0); set => store.SetInt(LastScoreKey, value); }
    /// <summary>1-based number of the level the player is on.</summary>
    public static int playerLevel { get => store.GetInt(PlayerLevelKey, 1); set => store.SetInt(PlayerLevelKey, value); }
    /// <summary>Index into the level templates of the picture in progress.</summary>
    public static int lastCanvasId { get => store.GetInt(LastCanvasIdKey, 0); set => store.SetInt(LastCanvasIdKey, value); }
    /// <summary>Colours of the picture in progress already completed.</summary>
    public static int canvasProgress { get => store.GetInt(CanvasProgressKey, 0); set => store.SetInt(CanvasProgressKey, value); }
    /// <summary>Coins collected in total.</summary>
    public static int creditNum { get => store.GetInt(CreditNumKey, 0); set => store.SetInt(CreditNumKey, value); }
    /// <summary>1 once the block stage's one-line instruction has been shown.</summary>
    public static int blockTeachShown { get => store.GetInt(BlockTeachShownKey, 0); set => store.SetInt(BlockTeachShownKey, value); }

    // Collision layers. The picture mode and the block stage give some numbers two names.
    public const int PlayerLayer = 8;
    public const int SlicedLayer = 9;
    public const int CellLayer = 9;
    public const int CellContainerLayer = 10;
    public const int CollectLayer = 11;
    public const int GroundLayer = 12;
    public const int PlacedCell = 13;
    public const int FragmentLayer = 15;
    public const int BoardLayer = 15;
    public const int SplittedLayer = 16;
    public const int HoleLayer = 16;
    public const int KnifeLayer = 17;
    public const int FragmentInHoleLayer = 17;
    public const int SlicedInHoleLayer = 18;
    /// <summary>Blocks' own trigger volumes: a layer that meets only the knife's.</summary>
    public const int BlockLayer = 19;
    /// <summary>
    /// The hole's trigger has a layer of its own: the picture mode's layer 16 (its flying halves) is kept
    /// apart from gems on 9, which are the block stage's slice pieces too.
    /// </summary>
    public const int HoleTriggerLayer = 20;

    // Layer masks: one bit per layer. GemLayerMask is the bit of layer 10, not of the gem layer 9.
    public const int PlayerLayerMask = 1 << 8;
    public const int SlicedLayerMask = 1 << 9;
    public const int CellLayerMask = 1 << 9;
    public const int GemLayerMask = 1 << 10;
    public const int CollectLayerMask = 1 << 11;
    public const int GroundLayerMask = 1 << 12;
    public const int FragmentLayerMask = 1 << 15;
    public const int SplittedLayerMask = 1 << 16;
    public const int HoleLayerMask = 1 << 16;
    public const int FragmentInHoleLayerMask = 1 << 17;
    public const int SlicedInHoleLayerMask = 1 << 18;
}
