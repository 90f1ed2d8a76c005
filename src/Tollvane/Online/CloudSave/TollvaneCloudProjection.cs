using System.Collections.Immutable;
using System.Globalization;
using Tollvane.Engine.Storage;
using Tollvane.Game.Config.Enums;
using Tollvane.Online.Core;

namespace Tollvane.Online.CloudSave;

/// <summary>
/// Which preference keys make up the cloud save, which snapshot field and bucket each feeds, and the
/// account-level operations built on that list. Main thread only.
/// </summary>
public static class TollvaneCloudProjection
{
    public const int BoardColumns = 4;

    public const int BoardRows = 5;

    /// <summary>The shop always has this many car slots.</summary>
    public const int ShopSlotCount = 30;

    /// <summary>The unlock-grid length is clamped to this many keys.</summary>
    public const int MaxUnlockGridLength = 128;

    public const string UnlockGridLengthKey = "LengthUnlockGrid";

    private const string BoardCellPrefix = "ItemStatic-";
    private const string ShopBuyPrefix = "ShopBuyTimeItem-";
    private const string ShopUpgradePrefix = "ShopUpgradeTimeItem-";
    private const string TutorialPrefix = "TutorialId-";
    private const string MissionIdPrefix = "MissionId-";
    private const string MissionLevelPrefix = "MissionLevel-";
    private const string EquipmentPrefix = "EquipmentUpgrade-";
    private const string UnlockGridPrefix = "UnlockGrid-";

    public static readonly ImmutableArray<KeyMap> WalletIntKeys =
    [
        new("PlayerCoinsUnit", "coinUnit"),
        new("PlayerFoodUnit", "foodUnit"),
        new("PlayerCocaUnit", "cocaUnit"),
        new("PlayerDiamonds", "diamonds"),
    ];

    public static readonly ImmutableArray<KeyMap> WalletStringKeys =
    [
        new("PlayerCoins", "coins"),
        new("PlayerFood", "food"),
        new("PlayerCoca", "coca"),
    ];

    public static readonly ImmutableArray<KeyMap> TimerIntKeys =
    [
        new("PlayerNumberTurnSpin", "numberTurnSpin"),
    ];

    public static readonly ImmutableArray<KeyMap> TimerStringKeys =
    [
        new("PlayerTimeOnline", "timeOnline"),
        new("PlayerTimeSpin", "timeSpin"),
        new("PlayerTimeFreeDiamonds", "timeFreeDiamonds"),
        new("PlayerAppearBonus", "appearBonus"),
        new("PlayerMultiRewardCoins", "multiRewardCoins"),
        new("PlayerTimeDailyQuest", "timeDailyQuest"),
        new("PlayerAppearCurrency", "appearCurrency"),
        new("PlayerTimeSpeedUp", "timeSpeedUp"),
    ];

    public static readonly ImmutableArray<KeyMap> LevelStateIntKeys =
    [
        new("PlayerLevelRound", "levelRound"),
        new("PlayerExp", "exp"),
    ];

    public static readonly ImmutableArray<KeyMap> ProgressIntKeys =
    [
        new("PlayerLevel", "level"),
        new("PlayerHighLevelRound", "highLevelRound"),
        new("PlayerLevelUnlocked", "levelUnlocked"),
        new("PlayerTotalTimeSpeedUp", "totalTimeSpeedUp"),
        new("PlayerTotalTimeMultiRewardCoins", "totalTimeMultiRewardCoins"),
        new("PlayerTotalItemMoving", "totalItemMoving"),
        new(UnlockGridLengthKey, "unlockGridLength"),
        new("RateOpened", "rateOpened"),
    ];

    public static readonly ImmutableArray<KeyMap> SettingsStringKeys =
    [
        new("PlayerLanguage", "language"),
    ];

    // Built once so that walking the managed keys, which every seed, reset and archive does, allocates no text.
    private static readonly string[] s_boardKeys = BuildBoardKeys();
    private static readonly string[] s_fixedManagedKeys = BuildFixedManagedKeys();
    private static readonly string[] s_unlockGridKeys = BuildUnlockGridKeys();

    /// <summary>The per-cell mirror key of a board cell, "ItemStatic-{column}-{row}".</summary>
    public static string BoardPrefKey(int column, int row)
    {
        if ((uint)column < BoardColumns && (uint)row < BoardRows)
        {
            return s_boardKeys[column * BoardRows + row];
        }

        return string.Create(CultureInfo.InvariantCulture, $"{BoardCellPrefix}{column}-{row}");
    }

    /// <summary>The prefix followed by the index in invariant decimal, e.g. "MissionId-3".</summary>
    public static string IndexedPrefKey(string prefix, int index) =>
        string.Concat(prefix, index.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Every preference key of the cloud save, lazily and in a fixed order. The unlock-grid keys follow the
    /// stored grid length as it is when the walk reaches them; a caller that deletes keys collects first.
    /// </summary>
    public static IEnumerable<string> EnumerateManagedPrefKeys()
    {
        foreach (string key in s_fixedManagedKeys)
        {
            yield return key;
        }

        int length = UnlockGridLength();
        for (int i = 0; i < length; i++)
        {
            yield return s_unlockGridKeys[i];
        }
    }

    /// <summary>Whether the store holds a managed key that starts with one of the prefixes (ordinal).</summary>
    public static bool HasAnyPrefKey(params ReadOnlySpan<string> prefixes)
    {
        if (prefixes.IsEmpty)
        {
            return false;
        }

        foreach (string key in s_fixedManagedKeys)
        {
            if (StartsWithAny(key, prefixes) && Preferences.HasKey(key))
            {
                return true;
            }
        }

        int length = UnlockGridLength();
        for (int i = 0; i < length; i++)
        {
            string key = s_unlockGridKeys[i];
            if (StartsWithAny(key, prefixes) && Preferences.HasKey(key))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether any managed key exists, i.e. this device holds some local progress.</summary>
    public static bool HasAnyTrackedProgress()
    {
        foreach (string key in s_fixedManagedKeys)
        {
            if (Preferences.HasKey(key))
            {
                return true;
            }
        }

        int length = UnlockGridLength();
        for (int i = 0; i < length; i++)
        {
            if (Preferences.HasKey(s_unlockGridKeys[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Leaves the store as on a device that has never played: no managed keys, no bucket timestamps, empty
    /// ledgers, no owner, schema 0. Does not flush; the caller does.
    /// </summary>
    public static void ResetAccountScopedState()
    {
        // The list depends on the grid length, which is itself one of the keys deleted.
        var keys = new List<string>(EnumerateManagedPrefKeys());
        foreach (string key in keys)
        {
            Preferences.DeleteKey(key);
        }

        TollvaneCloudGateway.ClearAllBucketTimestamps();
        TollvaneCloudGateway.WriteLedger(TollvaneCloudGateway.ProcessedTransactionsKey, []);
        TollvaneCloudGateway.WriteLedger(TollvaneCloudGateway.ProcessedRedeemsKey, []);
        TollvaneCloudGateway.WriteOwnerUserId(string.Empty);
        TollvaneCloudGateway.WriteSchemaVersion(0);
        TollvaneCloudDiagnostics.Log("account_reset", "cleared; buckets=[" + TollvaneCloudDiagnostics.DescribeBuckets() + "]");
    }

    /// <summary>
    /// Stamps every bucket that holds local content but no timestamp with <paramref name="seed"/> (Unix seconds),
    /// for state written before buckets were tracked.
    /// </summary>
    public static void SeedLegacyBucketTimestamps(long seed)
    {
        SeedBucketIfContent(TollvaneCloudBucket.Wallet, WalletIntKeys, WalletStringKeys, seed, false);
        SeedBucketIfContent(TollvaneCloudBucket.Timers, TimerIntKeys, TimerStringKeys, seed, false);
        SeedBucketIfContent(TollvaneCloudBucket.LevelState, LevelStateIntKeys, [], seed, false);
        SeedBucketIfContent(TollvaneCloudBucket.Settings, [], SettingsStringKeys, seed, false);

        // The record key alone is no board content: only the cells say a board was played.
        SeedBucketIfContent(TollvaneCloudBucket.Board, [], [], seed, HasAnyPrefKey(BoardCellPrefix));
        SeedBucketIfContent(TollvaneCloudBucket.Shop, [], [], seed, HasAnyPrefKey(ShopBuyPrefix, ShopUpgradePrefix));
        SeedBucketIfContent(TollvaneCloudBucket.Missions, [], [], seed, HasAnyPrefKey(MissionIdPrefix, MissionLevelPrefix));
    }

    /// <summary>
    /// Gives an unstamped bucket the seed timestamp when it has content: forced, or any key of the two arrays present.
    /// Writes raw, so nothing is marked dirty.
    /// </summary>
    public static void SeedBucketIfContent(
        TollvaneCloudBucket bucket,
        ImmutableArray<KeyMap> intKeys,
        ImmutableArray<KeyMap> stringKeys,
        long seed,
        bool forcedContent)
    {
        long current = TollvaneCloudGateway.ReadBucketTimestamp(bucket);
        if (current > 0)
        {
            return;
        }

        bool content = forcedContent || AnyKeyPresent(intKeys) || AnyKeyPresent(stringKeys);
        if (content && current < seed)
        {
            TollvaneCloudGateway.SetBucketTimestampRaw(bucket, seed);
        }
    }

    private static int UnlockGridLength() =>
        Math.Clamp(Preferences.GetInt(UnlockGridLengthKey, 0), 0, MaxUnlockGridLength);

    private static bool AnyKeyPresent(ImmutableArray<KeyMap> keys)
    {
        if (keys.IsDefaultOrEmpty)
        {
            return false;
        }

        foreach (var pair in keys)
        {
            if (Preferences.HasKey(pair.PrefKey))
            {
                return true;
            }
        }

        return false;
    }

    private static bool StartsWithAny(string key, ReadOnlySpan<string> prefixes)
    {
        foreach (string? prefix in prefixes)
        {
            if (prefix is not null && key.StartsWith(prefix, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static string[] BuildBoardKeys()
    {
        var keys = new string[BoardColumns * BoardRows];
        for (int column = 0; column < BoardColumns; column++)
        {
            for (int row = 0; row < BoardRows; row++)
            {
                keys[column * BoardRows + row] =
                    string.Create(CultureInfo.InvariantCulture, $"{BoardCellPrefix}{column}-{row}");
            }
        }

        return keys;
    }

    private static string[] BuildFixedManagedKeys()
    {
        var keys = new List<string> { TollvaneBoardStore.PrefKey };
        foreach (var array in (ImmutableArray<KeyMap>[])
            [WalletIntKeys, WalletStringKeys, TimerIntKeys, TimerStringKeys, LevelStateIntKeys, ProgressIntKeys, SettingsStringKeys])
        {
            foreach (var pair in array)
            {
                keys.Add(pair.PrefKey);
            }
        }

        keys.AddRange(s_boardKeys);
        for (int i = 0; i < ShopSlotCount; i++)
        {
            keys.Add(IndexedPrefKey(ShopBuyPrefix, i));
            keys.Add(IndexedPrefKey(ShopUpgradePrefix, i));
        }

        for (int i = 0; i < TutorialEnums.GetSizeTutorial(); i++)
        {
            keys.Add(IndexedPrefKey(TutorialPrefix, i));
        }

        for (int i = 0; i < MissionEnums.GetSize(); i++)
        {
            keys.Add(IndexedPrefKey(MissionIdPrefix, i));
            keys.Add(IndexedPrefKey(MissionLevelPrefix, i));
        }

        for (int i = 0; i < EquipmentEnums.GetLength(); i++)
        {
            keys.Add(IndexedPrefKey(EquipmentPrefix, i));
        }

        return [.. keys];
    }

    private static string[] BuildUnlockGridKeys()
    {
        // Numbered from 1: snapshot index 0 is "UnlockGrid-1".
        var keys = new string[MaxUnlockGridLength];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = IndexedPrefKey(UnlockGridPrefix, i + 1);
        }

        return keys;
    }
}
