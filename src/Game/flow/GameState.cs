/// <summary>Where the game stands; the numbers are fixed.</summary>
public enum GameState
{
    MAIN_MENU = 0,
    IN_GAME = 1,
    BEFORE_IN_GAME = 2,
    END_GAME_WIN = 3,
    END_GAME_LOOSE = 4,
    TUTORIAL = 5,
    IS_WINNING = 6,
    IS_LOSING = 7,
    IS_ENDING = 8,
    IS_STARTING = 9,
}
