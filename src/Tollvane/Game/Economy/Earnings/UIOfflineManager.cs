using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Boosts;
using Tollvane.Game.State;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.Economy.Earnings;

/// <summary>The welcome-back dialog: the reward, its tripled form for diamonds, and the time credited.</summary>
public sealed class UIOfflineManager : Behaviour
{
    public const string DiamondPriceText = "5";

    public Transform? _TransformBonusHud;

    public Text? _TextRevenue;

    public Text? _TextRevenueBuyDiamond;

    public Image? _IconReward;

    public Text? _LabelOfflineEarning;

    public Text? _LabelEarned;

    public Text? _DescriptionGetRevenueFromDiamonds;

    public Text? _LabelDiamondLost;

    public Text? _DescriptionTimeGoAway;

    /// <summary>The time away against the time it counted for, and whether the cap cut it.</summary>
    public Text? _DescriptionTimeAway;

    /// <summary>The "Collect" button's label.</summary>
    public Text? _LabelCollect;

    /// <summary>The plate, which grows by a row for each line of what happened while away.</summary>
    public RectTransform? _TransformPlate;

    /// <summary>The reward and times above the lines, and the buttons below them: moved apart to make room.</summary>
    public RectTransform? _TransformUpper;

    public RectTransform? _TransformLower;

    /// <summary>One row per line: its icon and its text, hidden while unused.</summary>
    public Image?[] _AwayIcons = [];

    public Text?[] _AwayTexts = [];

    /// <summary>The icon of each kind of line, by <see cref="AwayLine.What"/>.</summary>
    public Sprite?[] _AwaySprites = [];

    /// <summary>The plate's height without lines.</summary>
    public float _PlateHeight;

    public float _AwayRowHeight = 46f;

    /// <summary>Where the middle of the lines sits on the plate, between the times and the buttons.</summary>
    public float _AwayCenterY;

    private static readonly Color s_endedTint = new(0.62f, 0.66f, 0.78f, 0.8f);

    public void EnableHud()
    {
        _TransformBonusHud?.gameObject.SetActive(true);
        if (_LabelDiamondLost is not null)
        {
            _LabelDiamondLost.text = DiamondPriceText;
        }

        RefreshLanguage();
    }

    public void DisableHud() => _TransformBonusHud?.gameObject.SetActive(false);

    public void RefreshLanguage()
    {
        SetText(_LabelOfflineEarning, ApplicationLanguage.GetText("Text_label_offline_earning"));
        SetText(_LabelEarned, ApplicationLanguage.GetText("Text_description_you_earned"));
        SetText(_DescriptionGetRevenueFromDiamonds, ApplicationLanguage.Format("Text_description_revenue_from_diamonds", "3"));
        SetText(_LabelCollect, ApplicationLanguage.GetText("Text_label_collect"));
    }

    public void SetRevenue(string revenue, string tripled)
    {
        SetText(_TextRevenue, revenue);
        SetText(_TextRevenueBuyDiamond, tripled);
    }

    /// <summary>
    /// The time away, the share of the rate the offline table pays for it and, when the cap cut it, the time that
    /// counted: together they say how the time away became the time credited.
    /// </summary>
    public void SetTimeAway(string away, string counted, string percent, bool capped) =>
        SetText(_DescriptionTimeAway, ApplicationLanguage.Format(capped ? "Text_description_time_away_capped" : "Text_description_time_away", away, counted, percent));

    /// <summary>How much time the reward pays for (the credited share of the time away).</summary>
    public void SetTimeCredited(string duration) =>
        SetText(_DescriptionTimeGoAway, ApplicationLanguage.Format("Text_description_time_credited", duration));

    /// <summary>
    /// Lists what happened while away under the times, a short line with its icon each; the plate grows to hold
    /// them, and with no lines it keeps its own size.
    /// </summary>
    public void SetAwayLines(IReadOnlyList<AwayLine> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var shown = Math.Min(lines.Count, Math.Min(_AwayIcons.Length, _AwayTexts.Length));
        for (var i = 0; i < _AwayTexts.Length; i++)
        {
            var text = _AwayTexts[i];
            var icon = i < _AwayIcons.Length ? _AwayIcons[i] : null;
            var used = i < shown;
            SetShown(text?.transform, used);
            SetShown(icon?.transform, used);
            if (!used)
            {
                continue;
            }

            var line = lines[i];
            var y = _AwayCenterY + ((shown - 1) * _AwayRowHeight * 0.5f) - (i * _AwayRowHeight);
            Place(text?.rectTransform, y);
            Place(icon?.rectTransform, y);
            SetText(text, Describe(line));
            if (icon is not null)
            {
                icon.sprite = (int)line.Kind < _AwaySprites.Length ? _AwaySprites[(int)line.Kind] : null;
                icon.color = line.IsEnded ? s_endedTint : Color.white;
            }
        }

        var extra = shown == 0 ? 0f : (shown * _AwayRowHeight) + (_AwayRowHeight * 0.25f);
        if (_TransformPlate is not null)
        {
            _TransformPlate.sizeDelta = new System.Numerics.Vector2(_TransformPlate.sizeDelta.X, _PlateHeight + extra);
        }

        if (_TransformUpper is not null)
        {
            _TransformUpper.anchoredPosition = new System.Numerics.Vector2(0f, extra * 0.5f);
        }

        if (_TransformLower is not null)
        {
            _TransformLower.anchoredPosition = new System.Numerics.Vector2(0f, -extra * 0.5f);
        }
    }

    /// <summary>The words of one line, from the language tables.</summary>
    public static string Describe(AwayLine line) => line.Kind switch
    {
        AwayLine.What.SpeedUpEnded => ApplicationLanguage.Format("Text_away_speed_up_ended", Helper.ConvertToTime(line.Value)),
        AwayLine.What.SpeedUpLeft => ApplicationLanguage.Format("Text_away_speed_up_left", Helper.ConvertToTime(line.Value)),
        AwayLine.What.CoinBoostEnded => ApplicationLanguage.Format("Text_away_x5_ended", Helper.ConvertToTime(line.Value)),
        AwayLine.What.CoinBoostLeft => ApplicationLanguage.Format("Text_away_x5_left", Helper.ConvertToTime(line.Value)),
        AwayLine.What.SpinsReady => line.Value == 1
            ? ApplicationLanguage.GetText("Text_away_spin_ready")
            : ApplicationLanguage.Format("Text_away_spins_ready", line.Value),
        AwayLine.What.FreeDiamondsReady => ApplicationLanguage.GetText("Text_away_free_diamonds"),
        _ => ApplicationLanguage.GetText("Text_away_gift"),
    };

    private static void Place(RectTransform? rect, float y)
    {
        if (rect is not null)
        {
            rect.anchoredPosition = new System.Numerics.Vector2(rect.anchoredPosition.X, y);
        }
    }
}
