/*
 * Gathers the game's configuration into one object whose properties are set only while Load builds
 * it. Current hands out the shared instance and calls Load on first use; Load reads each file
 * through Read, which passes the text from ReadText to ConfigReader for strict parsing and
 * validation. An unreadable or broken table surfaces as a ConfigDataException naming its file.
 * Adding a table takes both a property and a line in Load, because the null! defaults keep the
 * compiler from reporting one left out.
 */
using System.Globalization;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;

namespace Tollvane.Game.Config;

/// <summary>
/// Every configuration table, read once at start from the Config folder of the assets: one JSON file per table,
/// named after its type (a second table of the same type adds a qualifier, "RandomReward.TouchBox.json").
/// </summary>
public sealed class ConfigTables
{
    /// <summary>Folder of the tables under the resource folder.</summary>
    public const string ConfigFolder = "Config";

    /// <summary>
    /// Stays null until Current is first read or assigned. A Load that throws leaves it null, so
    /// the next read tries again.
    /// </summary>
    private static ConfigTables? s_current;

    private ConfigTables()
    {
    }

    /// <summary>The tables of this run; loaded from the shipped assets on first use.</summary>
    public static ConfigTables Current
    {
        get => s_current ??= Load(DefaultDirectory);
        // Replaces the shared instance, for example with one that Load built from another folder;
        // code that kept the old instance still holds it. Null is refused, as it would make the
        // next read load the default folder.
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The shipped Config folder.</summary>
    public static string DefaultDirectory => Path.Combine(AppPaths.ResourcesPath, ConfigFolder);

    /// <summary>
    /// A currency without a record here gets a null icon; it does not fail the load.
    /// </summary>
    public CurrencyImage CurrencyImage { get; private init; } = null!;

    public ItemNodeGroupData ItemNodeGroupData { get; private init; } = null!;

    public GridNodeData GridNodeData { get; private init; } = null!;

    /// <summary>Car pictures while a car drives.</summary>
    public ItemNodeImage ItemMoving { get; private init; } = null!;

    /// <summary>Car pictures on the board.</summary>
    public ItemNodeImage ItemNodeIdleImage { get; private init; } = null!;

    public EquipmentGroupData EquipmentGroupData { get; private init; } = null!;

    public EquipmentIconData EquipmentIconData { get; private init; } = null!;

    public EquipmentImage EquipmentImage { get; private init; } = null!;

    /// <summary>The reward-multiplier record of the coin reward boost.</summary>
    public EquipmentData MultiRewardData { get; private init; } = null!;

    public ItemShopDetail ItemShopDetail { get; private init; } = null!;

    public ItemDiamondPrices ItemDiamondPrices { get; private init; } = null!;

    public BoostData BoostData { get; private init; } = null!;

    public NumberIcon NumberIcon { get; private init; } = null!;

    public RewardLevelup RewardLevelup { get; private init; } = null!;

    public LevelData LevelData { get; private init; } = null!;

    /// <summary>
    /// Loading fails unless there is a bullet for every level from 1 to GameConfig.TotalItem, so
    /// raising that constant needs new rows in BulletDataGroup.json.
    /// </summary>
    public BulletDataGroup BulletDataGroup { get; private init; } = null!;

    public WeaponData WeaponData { get; private init; } = null!;

    /// <summary>
    /// Array lengths must equal the variant counts in EnemyEnums: 8 virus, 3 rock, 14 trap and 3
    /// boss records. A new variant needs its count and its row changed together.
    /// </summary>
    public EnemyDataGroup EnemyDataGroup { get; private init; } = null!;

    public WaveEnemyDataGroup WaveEnemyDataGroup { get; private init; } = null!;

    public ShareData ShareData { get; private init; } = null!;

    /// <summary>
    /// Unlike bullets, levels may be missing here; GetColor answers opaque white for them.
    /// </summary>
    public ColorData ColorData { get; private init; } = null!;

    /// <summary>Random car levels of reward boxes.</summary>
    public RandomReward RandomReward { get; private init; } = null!;

    /// <summary>Random car levels of the touch box.</summary>
    public RandomReward RandomTouchBox { get; private init; } = null!;

    public BoxData BoxData { get; private init; } = null!;

    public OfflineData OfflineData { get; private init; } = null!;

    public WheelLuckyData WheelLuckyData { get; private init; } = null!;

    /// <summary>Rewards of the bonus dialog.</summary>
    public BonusData BonusData { get; private init; } = null!;

    /// <summary>Rewards of the floating bonus.</summary>
    public BonusData CurrencyData { get; private init; } = null!;

    /// <summary>One ladder per counted mission kind.</summary>
    public MissionData[] MissionData { get; private init; } = [];

    public MissionIcon MissionIcon { get; private init; } = null!;

    public RewardIcon RewardIcon { get; private init; } = null!;

    public LanguageIcon LanguageIcon { get; private init; } = null!;

    /// <summary>The unit-suffix table of big numbers.</summary>
    public Unit Unit { get; private init; } = null!;

    /// <summary>The diamond packs of the shop.</summary>
    public IAPData[] IapData { get; private init; } = [];

    /// <summary>Reads every table in <paramref name="directory"/>.</summary>
    /// <exception cref="ConfigDataException">A table is missing or broken; nothing is kept.</exception>
    public static ConfigTables Load(string directory)
    {
        // Read ahead of the rest so that the ids are checked before the instance is built. The
        // root is a plain array, which has no record around it to carry a Validate. A repeat in
        // the third entry is reported at [2]._MissionId.
        var missions = Read<MissionData[]>(directory, "MissionData.json");
        // The type name is qualified because MissionData alone means the property here.
        ConfigRules.RequireUnique(new ConfigCheck("MissionData.json", ""), "", missions, static m => m._MissionId, nameof(Game.Config.MissionData._MissionId));
        // Files load in the order written and the first failure ends the method, so no partly
        // filled instance gets out. Some file names differ from their property: ItemNodeIdleImage
        // takes ItemNodeImage.json, MultiRewardData takes EquipmentData.json and CurrencyData
        // takes BonusData.Currency.json.
        return new ConfigTables
        {
            CurrencyImage = Read<CurrencyImage>(directory, "CurrencyImage.json"),
            ItemNodeGroupData = Read<ItemNodeGroupData>(directory, "ItemNodeGroupData.json"),
            GridNodeData = Read<GridNodeData>(directory, "GridNodeData.json"),
            ItemMoving = Read<ItemNodeImage>(directory, "ItemNodeImage.Moving.json"),
            ItemNodeIdleImage = Read<ItemNodeImage>(directory, "ItemNodeImage.json"),
            EquipmentGroupData = Read<EquipmentGroupData>(directory, "EquipmentGroupData.json"),
            EquipmentIconData = Read<EquipmentIconData>(directory, "EquipmentIconData.json"),
            EquipmentImage = Read<EquipmentImage>(directory, "EquipmentImage.json"),
            MultiRewardData = Read<EquipmentData>(directory, "EquipmentData.json"),
            ItemShopDetail = Read<ItemShopDetail>(directory, "ItemShopDetail.json"),
            ItemDiamondPrices = Read<ItemDiamondPrices>(directory, "ItemDiamondPrices.json"),
            BoostData = Read<BoostData>(directory, "BoostData.json"),
            NumberIcon = Read<NumberIcon>(directory, "NumberIcon.json"),
            RewardLevelup = Read<RewardLevelup>(directory, "RewardLevelup.json"),
            LevelData = Read<LevelData>(directory, "LevelData.json"),
            BulletDataGroup = Read<BulletDataGroup>(directory, "BulletDataGroup.json"),
            WeaponData = Read<WeaponData>(directory, "WeaponData.json"),
            EnemyDataGroup = Read<EnemyDataGroup>(directory, "EnemyDataGroup.json"),
            WaveEnemyDataGroup = Read<WaveEnemyDataGroup>(directory, "WaveEnemyDataGroup.json"),
            ShareData = Read<ShareData>(directory, "ShareData.json"),
            ColorData = Read<ColorData>(directory, "ColorData.json"),
            RandomReward = Read<RandomReward>(directory, "RandomReward.json"),
            RandomTouchBox = Read<RandomReward>(directory, "RandomReward.TouchBox.json"),
            BoxData = Read<BoxData>(directory, "BoxData.json"),
            OfflineData = Read<OfflineData>(directory, "OfflineData.json"),
            WheelLuckyData = Read<WheelLuckyData>(directory, "WheelLuckyData.json"),
            BonusData = Read<BonusData>(directory, "BonusData.json"),
            CurrencyData = Read<BonusData>(directory, "BonusData.Currency.json"),
            MissionData = missions,
            MissionIcon = Read<MissionIcon>(directory, "MissionIcon.json"),
            RewardIcon = Read<RewardIcon>(directory, "RewardIcon.json"),
            LanguageIcon = Read<LanguageIcon>(directory, "LanguageIcon.json"),
            IapData = Read<IAPData[]>(directory, "IAPData.json"),
            Unit = Read<Unit>(directory, Unit.FileName),
        };
    }

    /// <summary>
    /// ConfigReader gets the bare file name for its messages; the directory serves only to find the
    /// text.
    /// </summary>
    private static T Read<T>(string directory, string fileName) => ConfigReader.Read<T>(fileName, ReadText(directory, fileName));

    private static string ReadText(string directory, string fileName)
    {
        try
        {
            return File.ReadAllText(Path.Combine(directory, fileName));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A missing file or denied access becomes the same exception type as broken content,
            // so callers need to catch only one. The full stop is trimmed because the system
            // message sits inside brackets.
            throw new ConfigDataException(fileName, string.Create(CultureInfo.InvariantCulture,
                $"cannot be read from the {ConfigFolder} folder ({error.Message.TrimEnd('.')})"), error);
        }
    }
}
