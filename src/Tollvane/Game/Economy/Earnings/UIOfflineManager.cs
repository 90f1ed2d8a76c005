using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Core;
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

    public void SetTimeAway(string away, string counted, bool capped) =>
        SetText(_DescriptionTimeAway, ApplicationLanguage.Format(capped ? "Text_description_time_away_capped" : "Text_description_time_away", away, counted));

    /// <summary>How much time the reward pays for (the credited share of the time away).</summary>
    public void SetTimeCredited(string duration) =>
        SetText(_DescriptionTimeGoAway, ApplicationLanguage.Format("Text_description_time_credited", duration));
}
