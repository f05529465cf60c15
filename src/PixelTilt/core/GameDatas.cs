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

    /// <summary>The level whose finish is saved but maybe not yet in the analytics log; 0 when none.</summary>
    public const string PendingFinishKey = "PendingFinish";

    /// <summary>Identity of the picture in progress (<see cref="LastCanvasIdKey"/> is its place in the list, which can change).</summary>
    public const string LastCanvasHashKey = "LastCanvasHash";
    /// <summary>
    /// Start of the keys that mark a picture finished at least once, one per picture (the key ends in
    /// its identity, as <see cref="FinishedPictureKey"/> spells it): the gallery shows those in colour.
    /// </summary>
    public const string FinishedPicturePrefix = "PictureDone.";

    /// <summary>The colour-blind aid's switch: 1 puts a shape on each colour's icon and cells.</summary>
    public const string ColorSymbolsSettingKey = "ColorSymbolsSetting";
    /// <summary>The highest level a saved value may hold; far beyond play, and clear of the int range when raised.</summary>
    public static readonly int MaxPlayerLevel = 1_000_000_000;

    /// <summary>
    /// How this session's writes meet the file when another program's lock hid it from us: the player's
    /// place (the level, then the colours done in it, with the picture they belong to) never goes back,
    /// coins earned meanwhile add to the file's, the best score is the higher, and settings are the latest.
    /// </summary>
    public static readonly SaveMerge Merge = new SaveMerge()
        .Position([(PlayerLevelKey, 1), (CanvasProgressKey, 0)], LastCanvasIdKey, LastCanvasHashKey, PendingFinishKey)
        .Added(CreditNumKey)
        .Highest(BestScoreKey);

    /// <summary>Every saved key with its default, in table order.</summary>
    public static readonly IReadOnlyList<(string key, int defaultValue)> Keys = new[]
    {
        (MusicSettingKey, 1), (SoundFXSettingKey, 1), (VibrateSettingKey, 1),
        (BestScoreKey, 0), (LastScoreKey, 0),
        (PlayerLevelKey, 1), (LastCanvasIdKey, 0), (CanvasProgressKey, 0), (CreditNumKey, 0),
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
    /// <summary>Identity of the picture in progress; see <see cref="LastCanvasHashKey"/>.</summary>
    public static int lastCanvasHash { get => store.GetInt(LastCanvasHashKey, 0); set => store.SetInt(LastCanvasHashKey, value); }
    /// <summary>Colour-blind aid switch, 1 on; off unless turned on.</summary>
    public static int colorSymbolsSetting { get => store.GetInt(ColorSymbolsSettingKey, 0); set => store.SetInt(ColorSymbolsSettingKey, value); }
    /// <summary>Level whose finish still has to be logged, 0 when none.</summary>
    public static int pendingFinish { get => store.GetInt(PendingFinishKey, 0); set => store.SetInt(PendingFinishKey, value); }

    /// <summary>The key that marks the picture of identity <paramref name="pictureHash"/> finished.</summary>
    public static string FinishedPictureKey(int pictureHash) => FinishedPicturePrefix + ((uint)pictureHash).ToString("x8", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether the picture of identity <paramref name="pictureHash"/> was ever finished in counted play.</summary>
    public static bool IsPictureFinished(int pictureHash) => store.GetInt(FinishedPictureKey(pictureHash), 0) != 0;

    /// <summary>
    /// A picture finished on <paramref name="level"/>: its progress cleared, the next level saved, the
    /// finish marked for the log and the picture in progress marked finished, as one commit, so a kill
    /// never leaves the picture half-finished.
    /// </summary>
    public static void SavePictureFinished(int level, int coinsEarned = 0)
    {
        var values = new List<KeyValuePair<string, int>>
        {
            new(CanvasProgressKey, 0), new(PlayerLevelKey, level + 1), new(PendingFinishKey, level),
            new(CreditNumKey, (int)Math.Min(int.MaxValue, (long)creditNum + coinsEarned)),
        };
        // A save from before pictures had an identity does not know which picture this was.
        if (store.HasKey(LastCanvasHashKey)) values.Add(new(FinishedPictureKey(lastCanvasHash), 1));
        store.SetInts(values);
    }

    /// <summary>
    /// Reads values no play can leave (tampered or damaged) as the nearest valid state and saves that
    /// back, with one message to <paramref name="report"/> naming them; silent when all is well.
    /// </summary>
    public static void RepairSavedValues(Action<string> report)
    {
        var fixes = new List<KeyValuePair<string, int>>();
        var said = new List<string>();
        void Fix(string key, int bad, int good) { fixes.Add(new(key, good)); said.Add($"{key} {bad} as {good}"); }

        int level = playerLevel;
        if (level < 1) Fix(PlayerLevelKey, level, 1);
        else if (level > MaxPlayerLevel) Fix(PlayerLevelKey, level, MaxPlayerLevel);
        int progress = canvasProgress, id = lastCanvasId;
        if (id < 0)
        {
            // No picture has that place: the picture in progress is unknown, so it starts afresh.
            Fix(LastCanvasIdKey, id, 0);
            if (progress != 0) Fix(CanvasProgressKey, progress, 0);
        }
        else if (progress < 0) Fix(CanvasProgressKey, progress, 0);
        int pending = pendingFinish;
        if (pending < 0) Fix(PendingFinishKey, pending, 0);

        if (fixes.Count == 0) return;
        store.SetInts(fixes);
        report($"PixelTilt: saved values out of range were read as the nearest valid ones and saved so: {string.Join(", ", said)}.");
    }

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
