/*
 * Renders the statistics page as two multi-line strings, one of names and one of figures, which
 * line up only while both hold the same number of lines. Show clears both buffers, then for each
 * entry calls Name, which breaks the line in both, writes the name into the returned buffer and
 * puts one figure into the other. The finished columns reach the two Text views at the end of
 * Show. The buffers are fields reused by each call, so nothing in them outlives the next Show.
 */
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
    /// <summary>
    /// Scratch space for one damage amount, cleared for each lane before it is spliced into the
    /// lane's format text.
    /// </summary>
    private readonly StringFast _amount = new(NotationText.MaxLength + 8);

    public void EnableHud() => _TransformHud?.gameObject.SetActive(true);

    public void DisableHud() => _TransformHud?.gameObject.SetActive(false);

    /// <summary>Writes the page. It is rewritten every second while open, so each figure goes straight into the columns.</summary>
    public void Show(PlayStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        SetText(_LabelTitle, ApplicationLanguage.GetText("Text_label_stats"));
        SetText(_LabelClose, ApplicationLanguage.GetText("Text_label_close"));
        _names.Clear();
        _values.Clear();
        Name().Append(ApplicationLanguage.GetText("Text_stats_coins_per_second"));
        BoardText.AppendCash(_values, stats.TotalRate, stats.TotalUnit, 2);
        // Row 0 is the front row and gets a dash instead of a rate, which is why the loop below
        // starts at 1.
        if (stats.Rows > 0)
        {
            Name(indent: true).Append(ApplicationLanguage.GetText("Text_stats_front_row"));
            _values.Append('-');
        }

        for (var y = 1; y < stats.Rows; y++)
        {
            // Rows count from 0 in the data and from 1 on the page, so index 1 reads as row 2.
            ApplicationLanguage.AppendFormat(Name(indent: true), "Text_stats_row", y + 1);
            BoardText.AppendCash(_values, stats.RowRate[y], stats.RowUnit[y], 2);
        }

        Name().Append(ApplicationLanguage.GetText("Text_stats_by_level"));
        var shown = 0;
        // Walks down from the highest level and skips those with no cars, so cars at levels 9, 7
        // and 3 give three lines. It stops after LevelLines lines, and index 0 is left out.
        for (var level = stats.LevelCount.Length - 1; level >= 1 && shown < LevelLines; level--)
        {
            if (stats.LevelCount[level] > 0)
            {
                ApplicationLanguage.AppendFormat(Name(indent: true), "Text_stats_level", level, stats.LevelCount[level]);
                BoardText.AppendCash(_values, stats.LevelRate[level], stats.LevelUnit[level], 2);
                shown++;
            }
        }

        Name().Append(ApplicationLanguage.GetText("Text_stats_front_damage"));
        for (var x = 0; x < stats.Columns; x++)
        {
            ApplicationLanguage.AppendFormat(Name(indent: true), "Text_stats_lane", x + 1);
            // Level 0 marks a lane with no figures to show. Name has already broken both columns,
            // so the dash must still be written to fill this line.
            if (stats.FrontLevel[x] == 0)
            {
                _values.Append('-');
                continue;
            }

            var damage = BoardText.AppendAmount(_amount.Clear(), stats.FrontDamage[x], stats.FrontDamageUnit[x], 1).AsSpan();
            ApplicationLanguage.AppendFormat(_values, "Text_stats_lane_damage", stats.FrontLevel[x], damage);
        }

        ApplicationLanguage.AppendFormat(Name(), "Text_stats_next_buy", stats.QuickBuyLevel);
        // Zero seconds means the buy is affordable now, a negative count shows a dash, and a
        // positive one is written as a time.
        _ = stats.SecondsToQuickBuy switch
        {
            0 => _values.Append(ApplicationLanguage.GetText("Text_stats_affordable")),
            < 0 => _values.Append('-'),
            var seconds => Helper.AppendTime(_values, seconds),
        };
        Name().Append(ApplicationLanguage.GetText("Text_stats_rounds"));
        // The first figure leaves out the current round and stops at 0. The second never falls
        // below the current round, even if the stored high is behind: round 7 with a high of 5
        // gives 6 and 7.
        ApplicationLanguage.AppendFormat(_values, "Text_stats_rounds_value", Math.Max(PlayerData.LevelRound - 1, 0), Math.Max(PlayerData.HighLevelRound, PlayerData.LevelRound));
        Name().Append(ApplicationLanguage.GetText("Text_stats_play_time"));
        Helper.AppendTime(_values, PlayStats.TotalPlaySeconds);
        _TextNames?.SetChars(_names.AsSpan());
        _TextValues?.SetChars(_values.AsSpan());
    }

    // Starts a line in both columns and returns the names column to write the line's name into.
    private StringFast Name(bool indent = false)
    {
        // The first line needs no break. Testing one buffer but breaking both keeps their line
        // counts equal.
        if (_names.Length > 0)
        {
            _names.Append('\n');
            _values.Append('\n');
        }

        return indent ? _names.Append("   ") : _names;
    }
}
