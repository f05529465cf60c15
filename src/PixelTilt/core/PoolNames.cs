namespace PixelTilt.Core;

/// <summary>The names of the game's object pools. The scene registers every one of them when it is assembled.</summary>
public static class PoolNames
{
    /// <summary>Gems.</summary>
    public const string Gems = "Gems";
    /// <summary>Cell holders.</summary>
    public const string CellContainers = "CellContainers";
    /// <summary>Finished pixels of the colours done before a build.</summary>
    public const string DoneGems = "DoneGems";
    /// <summary>Coins of the block stage and the arrows of the cell holders.</summary>
    public const string Coins = "Coins";
    /// <summary>Blocks of the block stage.</summary>
    public const string Blocks = "Blocks";

    public static readonly IReadOnlyList<string> All = new[] { Gems, CellContainers, DoneGems, Coins, Blocks };
}
