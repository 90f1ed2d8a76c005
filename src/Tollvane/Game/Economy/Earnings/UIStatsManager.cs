using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Board;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.Economy.Earnings;

/// <summary>The stats page: a column of names and a column of figures, rewritten from <see cref="PlayStats"/>.</summary>
public sealed class UIStatsManager : Behaviour
{
    /// <summary>Level groups listed under "by car level", highest first.</summary>
    public const int LevelLines = 6;

    public Transform? _TransformHud;

    public Text? _LabelTitle;

    public Text? _TextNames;

    public Text? _TextValues;

    /// <summary>The "Close" button's label.</summary>
    public Text? _LabelClose;

    private readonly StringFast _names = new(512);
    private readonly StringFast _values = new(512);

    public void EnableHud() => _TransformHud?.gameObject.SetActive(true);

    public void DisableHud() => _TransformHud?.gameObject.SetActive(false);

    public void Show(PlayStats stats)
    {
        SetText(_LabelTitle, ApplicationLanguage.GetText("Text_label_stats"));
        SetText(_LabelClose, ApplicationLanguage.GetText("Text_label_close"));
        _names.Clear();
        _values.Clear();
        Line(ApplicationLanguage.GetText("Text_stats_coins_per_second"), BoardText.Cash(stats.TotalRate, stats.TotalUnit, 2));
        if (stats.Rows > 0)
        {
            Line(ApplicationLanguage.GetText("Text_stats_front_row"), "-", indent: true);
        }

        for (var y = 1; y < stats.Rows; y++)
        {
            Line(ApplicationLanguage.Format("Text_stats_row", y + 1), BoardText.Cash(stats.RowRate[y], stats.RowUnit[y], 2), indent: true);
        }

        Line(ApplicationLanguage.GetText("Text_stats_by_level"), string.Empty);
        var shown = 0;
        for (var level = stats.LevelCount.Length - 1; level >= 1 && shown < LevelLines; level--)
        {
            if (stats.LevelCount[level] > 0)
            {
                Line(ApplicationLanguage.Format("Text_stats_level", level, stats.LevelCount[level]), BoardText.Cash(stats.LevelRate[level], stats.LevelUnit[level], 2), indent: true);
                shown++;
            }
        }

        Line(ApplicationLanguage.GetText("Text_stats_front_damage"), string.Empty);
        for (var x = 0; x < stats.Columns; x++)
        {
            Line(
                ApplicationLanguage.Format("Text_stats_lane", x + 1),
                stats.FrontLevel[x] == 0 ? "-" : ApplicationLanguage.Format("Text_stats_lane_damage", stats.FrontLevel[x], BoardText.Amount(stats.FrontDamage[x], stats.FrontDamageUnit[x], 1)),
                indent: true);
        }

        Line(
            ApplicationLanguage.Format("Text_stats_next_buy", stats.QuickBuyLevel),
            stats.SecondsToQuickBuy switch
            {
                0 => ApplicationLanguage.GetText("Text_stats_affordable"),
                < 0 => "-",
                var seconds => Helper.ConvertToTime(seconds),
            });
        Line(ApplicationLanguage.GetText("Text_stats_rounds"), ApplicationLanguage.Format("Text_stats_rounds_value", Math.Max(PlayerData.LevelRound - 1, 0), Math.Max(PlayerData.HighLevelRound, PlayerData.LevelRound)));
        Line(ApplicationLanguage.GetText("Text_stats_play_time"), Helper.ConvertToTime((double)PlayStats.TotalPlaySeconds));
        SetText(_TextNames, _names.ToString());
        SetText(_TextValues, _values.ToString());
    }

    private void Line(string name, string value, bool indent = false)
    {
        if (_names.Length > 0)
        {
            _names.Append('\n');
            _values.Append('\n');
        }

        _names.Append(indent ? "   " : string.Empty).Append(name);
        _values.Append(value);
    }
}
