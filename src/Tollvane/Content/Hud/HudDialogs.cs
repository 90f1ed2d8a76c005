/*
 * Assembles the HUD's dialogs from one entry call: Build registers two pooled templates on a new
 * object, then runs each dialog's builder, passing config tables to the diamond, wheel and
 * settings ones. Nothing is remembered between calls, so a second call repeats all of it.
 */
using Tollvane.Content.Board;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Content.Hud;

/// <summary>Puts the boosts, the settings and their pools into the game scene.</summary>
public static class HudDialogs
{
    public static void Build(ConfigTables tables)
    {
        // Checked before anything is created, so a null argument leaves no half-built HUD behind.
        ArgumentNullException.ThrowIfNull(tables);
        BuildPools();
        BoostDialogs.BuildSpeedUp();
        BoostDialogs.BuildTimeJump();
        BoostDialogs.BuildCoca();
        DiamondDialog.Build(tables.IapData);
        WheelDialog.Build(tables.WheelLuckyData);
        FloatingBonus.Build();
        SettingsDialog.Build(tables.LanguageIcon);
        SettingsDialog.BuildLanguage();
    }

    private static void BuildPools()
    {
        var holder = new GameObject("HudPools");
        var register = holder.AddComponent<PoolRegister>();
        var announcement = BoardPrefabs.RaiseGold(PoolEnums.PoolId.FxUIDisplaySpeedUp, 1.1f, BoardSorting.StripFlight + 2);
        // The TextMesh must sit on the returned object itself; without one, the text assignment
        // below throws.
        var label = announcement.GetComponent<TextMesh>()!;
        label.text = "SPEED x2!";
        label.color = Color.FromHex(0xFF8A5B);
        register.poolData =
        [
            Entry(PoolEnums.PoolId.FxUIDisplaySpeedUp, announcement, 1),
            Entry(PoolEnums.PoolId.InteractBoostView, BoostDialogs.TimeJumpCard(), 4),
        ];
    }

    /// <summary>
    /// Pool entries differ only in id, template and quantity; IsExpand is set for both.
    /// </summary>
    private static PoolRegister.PoolData Entry(PoolEnums.PoolId pool, GameObject template, int quantity) =>
        new() { poolID = pool, template = template.transform, quantity = quantity, IsExpand = true };
}
