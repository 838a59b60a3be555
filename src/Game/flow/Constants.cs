/// <summary>Values every part of the game shares, above all the keys of the persisted progress.</summary>
public class Constants
{
    public static readonly string MAIN_MENU_SCENE = "MainMenu";
    public static readonly string CURRENT_LEVEL_KEY = "CurrentLevel";
    public static readonly string MONEY_AMOUNT_KEY = "MoneyAmount";

    /// <summary>The highest level number: wins past it stay there, and a save holding more is corrupt.</summary>
    public const int MAX_LEVEL = 1_000_000;

    /// <summary>
    /// What the stored progress may hold. A file with a level or money total outside is kept aside as
    /// corrupt, and a write outside is pulled into range, so no save can ever stop the game from starting.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Engine.IntRange> STORED_RANGES = new Dictionary<string, Engine.IntRange>
    {
        [CURRENT_LEVEL_KEY] = new(1, MAX_LEVEL),
        [MONEY_AMOUNT_KEY] = new(0, int.MaxValue),
    };
    public static readonly int DiamondEarnedByLevel = 0;
    public static readonly float OBSTACLE_SPEED = 6.5f;
    public static readonly int FEVER_MODE_TRIGGER_COUNTER = 25;
    public static readonly int FEVER_MODE_OBSTACLE_DURATION = 6;
    public static readonly int FEVER_MODE_OBSTACLE_SPEED = 12;
    public static readonly float DEFAULT_PLAYER_SPEED = 2.5f;
    public static readonly string LABEL_CLASS_PRESCHOOL = "PRESCHOOL";
    public static readonly string LABEL_CLASS_PRIMARY = "PRIMARY SCHOOL";
    public static readonly string LABEL_CLASS_MIDDLE_SCHOOL = "MIDDLE SCHOOL";
    public static readonly string LABEL_CLASS_HIGH_SCHOOL = "HIGH SCHOOL";
    public static readonly string LABEL_CLASS_UNIVERSITY = "UNIVERSITY";
    public static readonly string LABEL_STATE_CROOK = "CROOK";
    public static readonly string LABEL_STATE_THIEF = "THIEF";
    public static readonly string LABEL_STATE_BURGLAR = "BURGLAR";
    public static readonly string LABEL_STATE_ROBBER = "ROBBER";
}
