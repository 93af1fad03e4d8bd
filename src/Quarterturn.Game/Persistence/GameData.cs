using Quarterturn.Game.App;

namespace Quarterturn.Game.Persistence;

/// <summary>
/// Application-level flags and counters that outlive a run: start-ups, rate-us bookkeeping, the
/// notification and vibration switches, the tutorial mark and the chosen character.
/// </summary>
public static class GameData
{
    // The stored values. Everything outside goes through the properties below, which save as they should;
    // only this record (and tests staging a state) writes the fields themselves.
    internal static bool isRateUsClicked;
    internal static bool isNotificationsOn;
    internal static bool isVibrationOn;
    internal static int rateUsCount;
    internal static int rateUsSession;
    internal static bool isTutorialWatched;
    internal static int currentCharacter;
    internal static int sessions;

    /// <summary>True once the player has pressed the rate button; no further prompts.</summary>
    public static bool IsRateUsClicked => isRateUsClicked;

    public static bool IsNotificationsOn
    {
        get => isNotificationsOn;
        set
        {
            isNotificationsOn = value;
            SaveState();
        }
    }

    public static bool IsVibrationOn
    {
        get => isVibrationOn;
        set
        {
            isVibrationOn = value;
            SaveState();
        }
    }

    /// <summary>How many times the rate-us check has run.</summary>
    public static int RateUsCount
    {
        get => rateUsCount;
        set
        {
            rateUsCount = value;
            SaveState();
        }
    }

    /// <summary>Period of the rate-us prompt; tripled each time it is shown.</summary>
    public static int RateUsSession
    {
        get => rateUsSession;
        set
        {
            rateUsSession = value;
            SaveState();
        }
    }

    /// <summary>Number of completed start-ups.</summary>
    public static int Sessions
    {
        get => sessions;
        set
        {
            sessions = value;
            SaveState();
        }
    }

    /// <summary>The tutorial has ended; writing stores only this one key.</summary>
    public static bool IsTutorialWatched
    {
        get => isTutorialWatched;
        set
        {
            isTutorialWatched = value;
            DatabaseManager.SetBool(GameConstants.isTutorialWatched, value);
        }
    }

    public static int CurrentCharacter
    {
        get => currentCharacter;
        set
        {
            currentCharacter = value;
            SaveState();
        }
    }

    /// <summary>Marks the rate button as pressed (once).</summary>
    public static void RatUsClicked()
    {
        if (isRateUsClicked)
        {
            return;
        }
        isRateUsClicked = true;
        SaveState();
    }

    /// <summary>Marks the tutorial as watched (once).</summary>
    public static void TutorialWatched()
    {
        if (isTutorialWatched)
        {
            return;
        }
        isTutorialWatched = true;
        DatabaseManager.SetBool(GameConstants.isTutorialWatched, true);
        SaveState();
    }

    /// <summary>
    /// Reads the record from the store, with the defaults of a fresh installation; a count stored below zero
    /// (or a rate-us period of zero) reads as its default too.
    /// </summary>
    public static void LoadState()
    {
        currentCharacter = DatabaseManager.GetInt(GameConstants.CurrentCharacter, 1);
        isRateUsClicked = DatabaseManager.GetBool(GameConstants.IsRateUsClicked, false);
        isNotificationsOn = DatabaseManager.GetBool(GameConstants.isNotificationsOn, true);
        isVibrationOn = DatabaseManager.GetBool(GameConstants.isVibrationOn, true);
        rateUsCount = DatabaseManager.GetCount(GameConstants.RateUsCount, 1);
        rateUsSession = DatabaseManager.GetCount(GameConstants.RateUsSession, GameConstants.RateUsInitialSession);
        if (rateUsSession == 0)
        {
            // A period of zero would never bring the prompt again.
            rateUsSession = GameConstants.RateUsInitialSession;
        }
        isTutorialWatched = DatabaseManager.GetBool(GameConstants.isTutorialWatched, false);
        sessions = DatabaseManager.GetCount(GameConstants.Sessions, 0);
    }

    /// <summary>Writes the record (all but the tutorial mark, which has its own writes).</summary>
    public static void SaveState()
    {
        DatabaseManager.SetBool(GameConstants.IsRateUsClicked, isRateUsClicked);
        DatabaseManager.SetBool(GameConstants.isNotificationsOn, isNotificationsOn);
        DatabaseManager.SetBool(GameConstants.isVibrationOn, isVibrationOn);
        DatabaseManager.SetInt(GameConstants.RateUsCount, rateUsCount);
        DatabaseManager.SetInt(GameConstants.RateUsSession, rateUsSession);
        DatabaseManager.SetInt(GameConstants.CurrentCharacter, currentCharacter);
        DatabaseManager.SetInt(GameConstants.Sessions, sessions);
    }
}
