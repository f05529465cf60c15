namespace PixelTilt.Core;

/// <summary>Where the game is; read and written directly by the screens and the block stage.</summary>
public enum GameState
{
    MainMenu = 0,
    BeforePlaying = 1,
    Playing = 2,
    LevelClear = 3,
    GameOver = 4,
}
