using Tollvane.Game.Config;
using Tollvane.Game.Core;
using Tollvane.Game.State;

namespace Tollvane.Game.Board;

/// <summary>
/// The board's amount texts ("+1.5K", the coin counter), built by one shared number-text builder; a label that
/// changes often writes them into a <see cref="StringFast"/> of its own instead, without making a string.
/// </summary>
public static class BoardText
{
    private static UnitText? s_unitText;

    private static UnitText Texts => ApplicationManager.Instance?.UnitTexts ?? (s_unitText ??= new UnitText(Unit.Load()));

    /// <summary>Writes the amount with its unit suffix into <paramref name="target"/>.</summary>
    public static StringFast AppendAmount(StringFast target, double value, int unit) => Texts.AppendAmount(target, value, unit);

    /// <summary>Writes the amount with up to <paramref name="decimals"/> decimals and its suffix into <paramref name="target"/>.</summary>
    public static StringFast AppendAmount(StringFast target, double value, int unit, int decimals) =>
        Texts.AppendAmount(target, value, unit, decimals);

    /// <summary>Writes a coin amount ("$" and the suffix), as the coin counter shows it, into <paramref name="target"/>.</summary>
    public static StringFast AppendCash(StringFast target, double value, int unit) => Texts.AppendCash(target, value, unit);

    /// <summary>Writes a coin amount ("$", decimals, suffix) into <paramref name="target"/>.</summary>
    public static StringFast AppendCash(StringFast target, double value, int unit, int decimals) =>
        Texts.AppendCash(target, value, unit, decimals);

    /// <summary>The amount with its unit suffix.</summary>
    public static string Amount(double value, int unit) =>
        Texts.AppendFromUnit(value, unit);

    /// <summary>The amount with up to <paramref name="decimals"/> decimals and its suffix.</summary>
    public static string Amount(double value, int unit, int decimals) =>
        Texts.AppendFromUnit(value, unit, decimals);

    /// <summary>A coin amount: "$", up to <paramref name="decimals"/> decimals and the suffix.</summary>
    public static string Cash(double value, int unit, int decimals) =>
        Texts.AppendFromCashUnit(value, unit, decimals);
}
