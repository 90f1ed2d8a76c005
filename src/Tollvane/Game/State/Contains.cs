using Tollvane.Engine.Core;
using Tollvane.Engine.Storage;

namespace Tollvane.Game.State;

/// <summary>
/// Device settings, read and written straight through the preference store, and the process-wide modifiers that
/// boosts and equipment set for the rest of the game.
/// </summary>
public static class Contains
{
    public const string KeySoundOn = "IsSoundOn";
    public const string KeyMusicOn = "IsMusicOn";
    public const string KeyBatteryOn = "IsBatteryOn";
    public const string KeyNotificationOn = "IsNotificationOn";
    public const string KeyVersionUpdate = "VersionUpdate";
    public const string KeyNumberNotation = "NumberNotation";
    public const string KeyReducedMotion = "ReducedMotion";
    public const string KeySoundVolume = "SoundVolume";
    public const string KeyMusicVolume = "MusicVolume";
    public const string KeyUiScale = "UiScale";

    public const int MinUiScale = 75;
    public const int MaxUiScale = 200;
    public const int UiScaleStep = 25;

    /// <summary>The bundle version of this build.</summary>
    public const string BundleVersion = "2019052801";

    public const float ShakeScale = 0.2f;

    private const int DefaultTimeToPush = 36000;

    public static int StartIndexPoint;

    /// <summary>Experience needed to leave the current level; set by the application manager.</summary>
    public static int ExpNeedReach;

    public static int time_to_push = DefaultTimeToPush;

    public static float MultiRewardFromLuckyWheel;
    public static float SpeedUpTimes;
    public static float EquipmentPercentIncreaseDamage;
    public static float EquipmentPercentIncreaseCritRate;
    public static float EquipmentPercentIncreaseCritAmount;

    // Read once: every amount on screen asks for it each time it is written.
    private static NumberNotation? s_notation;

    // Read once per store: the HUD's layout asks for it every frame.
    private static int? s_uiScale;
    private static IPreferenceStore? s_uiScaleStore;

    // The modifiers live as long as the process; an engine reset starts a new game, so they start over with it.
    static Contains() => EngineState.AddResetHandler(ResetModifiers);

    public static bool IsSoundOn
    {
        get => Preferences.GetInt(KeySoundOn, 1) == 1;
        set => Preferences.SetInt(KeySoundOn, value ? 1 : 0);
    }

    public static bool IsMusicOn
    {
        get => Preferences.GetInt(KeyMusicOn, 1) == 1;
        set => Preferences.SetInt(KeyMusicOn, value ? 1 : 0);
    }

    /// <summary>Battery saving: 30 frames per second instead of 60.</summary>
    public static bool IsBatteryOn
    {
        get => Preferences.GetInt(KeyBatteryOn, 0) == 1;
        set => Preferences.SetInt(KeyBatteryOn, value ? 1 : 0);
    }

    public static bool IsNotificationOn
    {
        get => Preferences.GetInt(KeyNotificationOn, 1) == 1;
        set => Preferences.SetInt(KeyNotificationOn, value ? 1 : 0);
    }

    /// <summary>The notation of every amount shown; a stored value that names no notation reads as "Letters".</summary>
    public static NumberNotation Notation
    {
        get
        {
            if (s_notation is { } known)
            {
                return known;
            }

            var stored = Preferences.GetInt(KeyNumberNotation, (int)NumberNotation.Letters);
            var notation = Enum.IsDefined((NumberNotation)stored) ? (NumberNotation)stored : NumberNotation.Letters;
            s_notation = notation;
            return notation;
        }

        set
        {
            s_notation = Enum.IsDefined(value) ? value : NumberNotation.Letters;
            Preferences.SetInt(KeyNumberNotation, (int)s_notation);
        }
    }

    /// <summary>No camera shake, no flashes, a third of the particles, no wiggle.</summary>
    public static bool IsReducedMotion
    {
        get => Preferences.GetInt(KeyReducedMotion, 0) == 1;
        set => Preferences.SetInt(KeyReducedMotion, value ? 1 : 0);
    }

    /// <summary>Sound effects' volume in percent, 0 to 100; a stored value out of range reads as 100.</summary>
    public static int SoundVolume
    {
        get => InRange(Preferences.GetInt(KeySoundVolume, 100), 0, 100, 100);
        set => Preferences.SetInt(KeySoundVolume, Math.Clamp(value, 0, 100));
    }

    /// <summary>Music's volume in percent, 0 to 100; a stored value out of range reads as 100.</summary>
    public static int MusicVolume
    {
        get => InRange(Preferences.GetInt(KeyMusicVolume, 100), 0, 100, 100);
        set => Preferences.SetInt(KeyMusicVolume, Math.Clamp(value, 0, 100));
    }

    /// <summary>
    /// The HUD's and dialogs' size in percent, 75 to 200 in steps of 25; a stored value out of range or not an
    /// integer reads as 100, one between steps as the nearest step.
    /// </summary>
    public static int UiScale
    {
        get
        {
            if (s_uiScale is { } known && ReferenceEquals(s_uiScaleStore, Preferences.Store))
            {
                return known;
            }

            var scale = SnapUiScale(InRange(Preferences.GetInt(KeyUiScale, 100), MinUiScale, MaxUiScale, 100));
            (s_uiScale, s_uiScaleStore) = (scale, Preferences.Store);
            return scale;
        }

        set
        {
            var scale = SnapUiScale(Math.Clamp(value, MinUiScale, MaxUiScale));
            Preferences.SetInt(KeyUiScale, scale);
            (s_uiScale, s_uiScaleStore) = (scale, Preferences.Store);
        }
    }

    public static string LastVersionUpdate
    {
        get => Preferences.GetString(KeyVersionUpdate, BundleVersion);
        set => Preferences.SetString(KeyVersionUpdate, value);
    }

    private static int InRange(int value, int low, int high, int fallback) => value >= low && value <= high ? value : fallback;

    private static int SnapUiScale(int value) => (int)Math.Round(value / (double)UiScaleStep, MidpointRounding.AwayFromZero) * UiScaleStep;

    private static void ResetModifiers()
    {
        StartIndexPoint = 0;
        ExpNeedReach = 0;
        time_to_push = DefaultTimeToPush;
        MultiRewardFromLuckyWheel = 0f;
        SpeedUpTimes = 0f;
        EquipmentPercentIncreaseDamage = 0f;
        EquipmentPercentIncreaseCritRate = 0f;
        EquipmentPercentIncreaseCritAmount = 0f;
        s_notation = null;
        (s_uiScale, s_uiScaleStore) = (null, null);
    }
}
