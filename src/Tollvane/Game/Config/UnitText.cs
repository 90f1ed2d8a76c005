using Tollvane.Game.State;

namespace Tollvane.Game.Config;

/// <summary>
/// Texts of big numbers with their unit suffix ("$1234.5K"), built in one reused <see cref="StringFast"/>. The
/// coin and coca texts are cached, because the HUD asks for them many times a second and they rarely change.
/// </summary>
public sealed class UnitText
{
    #pragma warning disable IDE1006 // named as the design names this state
    private readonly StringFast _StringFast;
    private readonly Unit _Unit;
    private readonly char[] _scratch = new char[NotationText.MaxLength];

    private double _CoinsUpdate;
    private int _CoinsUnit;
    private string? _CoinsText;
    private double _CocaUpdate;
    private int _CocaUnit;
    private string? _CocaText;
    #pragma warning restore IDE1006
    private NumberNotation _coinsNotation;
    private NumberNotation _cocaNotation;

    public UnitText(Unit unit, StringFast? builder = null)
    {
        _Unit = unit ?? throw new ArgumentNullException(nameof(unit), "Number texts need the unit-suffix table; load it with Unit.Load().");
        _StringFast = builder ?? new StringFast(32);
    }

    /// <summary>The suffix table entry of <paramref name="unit"/>, with no offset.</summary>
    public string GetUnit(int unit) => _Unit.GetExtensionWithIndex(unit);

    public string AppendFromUnit(int value, int unit) => AppendFromUnit((double)value, unit);

    public string AppendFromUnit(float value, int unit) => AppendFromUnit((double)value, unit);

    public string AppendFromUnit(double value, int unit) => AppendAmount(_StringFast.Clear(), value, unit).ToString();

    /// <summary>The amount with up to <paramref name="decimal_number"/> decimals and its suffix.</summary>
    public string AppendFromUnit(double value, int unit, int decimal_number) =>
        AppendAmount(_StringFast.Clear(), value, unit, decimal_number).ToString();

    public string AppendFromCashUnit(double value, int unit) => AppendCash(_StringFast.Clear(), value, unit).ToString();

    public string AppendFromCashUnit(double value, int unit, int decimal_number) =>
        AppendCash(_StringFast.Clear(), value, unit, decimal_number).ToString();

    /// <summary>The coins' cash text; the last one is reused while the shown amount and the notation stay the same.</summary>
    public string GetPlayerCoinsText(double value, int unit)
    {
        if (_CoinsText is not null && IsSameShown(value, unit, _CoinsUpdate, _CoinsUnit, ref _coinsNotation))
        {
            return _CoinsText;
        }

        _CoinsUpdate = value;
        _CoinsUnit = unit;
        return _CoinsText = AppendFromCashUnit(value, unit);
    }

    /// <summary>The coca text, cached like the coins'.</summary>
    public string GetPlayerCocaText(double value, int unit)
    {
        if (_CocaText is not null && IsSameShown(value, unit, _CocaUpdate, _CocaUnit, ref _cocaNotation))
        {
            return _CocaText;
        }

        _CocaUpdate = value;
        _CocaUnit = unit;
        return _CocaText = AppendFromUnit(value, unit);
    }

    /// <summary>Writes the amount's text and its suffix into <paramref name="target"/> without making a string.</summary>
    public StringFast AppendAmount(StringFast target, double value, int unit) =>
        AppendNotation(target, value, unit) ? target : AppendSuffix(target.Append(value), unit);

    /// <summary>As <see cref="AppendAmount(StringFast, double, int)"/>, with up to <paramref name="decimal_number"/> decimals.</summary>
    public StringFast AppendAmount(StringFast target, double value, int unit, int decimal_number) =>
        AppendNotation(target, value, unit) ? target : AppendSuffix(target.Append(value, decimal_number), unit);

    /// <summary>A coin amount, "$" first, written into <paramref name="target"/> without making a string.</summary>
    public StringFast AppendCash(StringFast target, double value, int unit) => AppendAmount(target.Append('$'), value, unit);

    /// <summary>As <see cref="AppendCash(StringFast, double, int)"/>, with up to <paramref name="decimal_number"/> decimals.</summary>
    public StringFast AppendCash(StringFast target, double value, int unit, int decimal_number) =>
        AppendAmount(target.Append('$'), value, unit, decimal_number);

    private static bool IsSameShown(double value, int unit, double shownValue, int shownUnit, ref NumberNotation shownNotation)
    {
        var notation = Contains.Notation;
        if (notation != shownNotation)
        {
            shownNotation = notation;
            return false;
        }

        // Letters shows whole numbers of the unit; the other forms show three digits of any part of it.
        return unit == shownUnit &&
            (notation == NumberNotation.Letters ? Math.Truncate(value) == Math.Truncate(shownValue) : value == shownValue);
    }

    private bool AppendNotation(StringFast text, double value, int unit)
    {
        if (!NotationText.TryWrite(_scratch, value, unit, Contains.Notation, _Unit, out var written))
        {
            return false;
        }

        text.Append(_scratch.AsSpan(0, written));
        return true;
    }

    private StringFast AppendSuffix(StringFast text, int unit) => unit >= 1 ? text.Append(_Unit.GetExtensionWithIndex(unit - 1)) : text;
}
