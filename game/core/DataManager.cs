using System.Globalization;
using Mervane;
using PigGuard.Engine;

/// <summary>The game's saved values: the level number, the player's name, the chosen and unlocked characters.</summary>
public class DataManager : ADataManager
{
    public const string PSEUDO = "PSEUDO";
    public const string LEVEL = "LEVEL";
    public const string NUMCHARACTER = "NUMCHARACTER";
    public const int DEFAULT_LEVEL = 1;

    public DataManager()
        : base("", 1)
    {
    }

    /// <summary>Raised when the application pauses or quits.</summary>
    public event Action? onSave;

    protected override void Awake()
    {
        base.Awake();
        dataManager = this;
    }

    /// <summary>The saved level; a saved value below <see cref="DEFAULT_LEVEL"/> (a hand-edited file) plays as the first level.</summary>
    public int GetLevel()
    {
        int level = GetInt(LEVEL, DEFAULT_LEVEL);
        if (level >= DEFAULT_LEVEL)
            return level;
        if (_reportedBadLevel != level)
        {
            _reportedBadLevel = level;
            Log.Warning($"DataManager: the saved level {level} is below {DEFAULT_LEVEL}; playing level {DEFAULT_LEVEL} (the saved value is kept until a level is won)");
        }
        return DEFAULT_LEVEL;
    }

    private int? _reportedBadLevel;

    public int NextLevel()
    {
        int level = GetLevel();
        SetInt(LEVEL, GetLevel() + 1);
        return level + 1;
    }

    /// <summary>One level back, never below <see cref="DEFAULT_LEVEL"/>.</summary>
    public int PrevLevel()
    {
        int level = Math.Max(GetLevel() - 1, DEFAULT_LEVEL);
        SetInt(LEVEL, level);
        return level;
    }

    public string GetPseudo() => GetString(PSEUDO, "Player");

    public void SetPseudo(string pseudo) => SetString(PSEUDO, pseudo);

    /// <summary>The selected character, -1 when none.</summary>
    public int GetNumCharacter() => GetInt(NUMCHARACTER, -1);

    public void SetNumCharacter(int num) => SetInt(NUMCHARACTER, num);

    public void UnlockNumCharacter(int num) => SetInt(NUMCHARACTER + num.ToString(CultureInfo.InvariantCulture), 1);

    /// <summary>Character 0 is unlocked as a side effect of any query.</summary>
    public bool IsUnlockNumCharacter(int num)
    {
        UnlockNumCharacter(0);
        return GetInt(NUMCHARACTER + num.ToString(CultureInfo.InvariantCulture), 0) == 1;
    }

    private void Save() => onSave?.Invoke();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            Save();
    }

    protected override void OnApplicationQuit()
    {
        Save();
        base.OnApplicationQuit();
    }
}
