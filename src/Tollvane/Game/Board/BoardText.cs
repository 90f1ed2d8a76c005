using Tollvane.Game.Config;
using Tollvane.Game.Core;
using Tollvane.Game.State;

namespace Tollvane.Game.Board;

/// <summary>The board's amount texts ("+1.5K", the coin counter), built by one shared number-text builder.</summary>
public static class BoardText
{
    private static UnitText? s_unitText;

    private static UnitText Texts => s_unitText ??= new UnitText(Unit.Load());

    /// <summary>The amount with its unit suffix.</summary>
    public static string Amount(double value, int unit) =>
        ApplicationManager.Instance is { } app ? app.AppendFromUnit(value, unit) : Texts.AppendFromUnit(value, unit);

    /// <summary>The amount with up to <paramref name="decimals"/> decimals and its suffix.</summary>
    public static string Amount(double value, int unit, int decimals) =>
        ApplicationManager.Instance is { } app ? app.AppendFromUnit(value, unit, decimals) : Texts.AppendFromUnit(value, unit, decimals);

    /// <summary>A coin amount: "$", up to <paramref name="decimals"/> decimals and the suffix.</summary>
    public static string Cash(double value, int unit, int decimals) =>
        ApplicationManager.Instance is { } app ? app.AppendFromCashUnit(value, unit, decimals) : Texts.AppendFromCashUnit(value, unit, decimals);

    /// <summary>The coca counter text; the same string while the shown amount does not change.</summary>
    public static string Coca(double value, int unit) =>
        ApplicationManager.Instance is { } app ? app.GetPlayerCocaText(value, unit) : Texts.GetPlayerCocaText(value, unit);

    /// <summary>The coin counter text; the same string while the shown amount does not change.</summary>
    public static string Coins(double value, int unit) =>
        ApplicationManager.Instance is { } app ? app.GetPlayerCoinsText(value, unit) : Texts.GetPlayerCoinsText(value, unit);
}
