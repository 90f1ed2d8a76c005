/*
 * Displays the diamond shop: opening it shows the panel, scrolls the list to its start and
 * initialises the listed packs again. Lock state and waiting time are pushed in through
 * UpdateState and ShowFreeTime. Both write the same text, so the later call decides whether it
 * reads as a countdown or as the claim label.
 */
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.Economy.Boosts;

/// <summary>The diamond shop's view: a scrolling list of packs with the free pack on top.</summary>
public sealed class UIDiamondManager : Behaviour
{
    public Transform? _TransformHud;

    public List<DiamondItemView> _ItemViews = new(8);

    public DiamondItemView? _ItemViewFree;

    public Text? _TextNextTimeViewFree;

    public ScrollRect? _ShopScrollRect;

    public Text? _LabelDiamondShop;

    public void Init()
    {
        foreach (var view in _ItemViews)
        {
            view.Init();
            view.IsLocked = false;
        }

        if (_ItemViewFree is not null)
        {
            _ItemViewFree.Init();
            _ItemViewFree.IsLocked = false;
        }
    }

    public void EnableHud()
    {
        SetShown(_TransformHud, true);
        if (_ShopScrollRect is not null)
        {
            _ShopScrollRect.verticalNormalizedPosition = 1f;
        }

        SetText(_LabelDiamondShop, ApplicationLanguage.GetText("Text_label_diamond_shop"));
        foreach (var view in _ItemViews)
        {
            view.Init();
        }
    }

    public void DisableHud() => SetShown(_TransformHud, false);

    public void ShowFreeTime(int wait) => SetText(_TextNextTimeViewFree, BoostClock.Text(wait));

    /// <summary>The free pack is locked while it waits; available, it says "Claim".</summary>
    public void UpdateState(bool available)
    {
        if (_ItemViewFree is null)
        {
            return;
        }

        // Locking leaves the text alone: it keeps its last content until ShowFreeTime writes the
        // wait, so a caller that locks the pack has to send the time as well.
        _ItemViewFree.SetLocked(!available);
        if (available)
        {
            SetText(_TextNextTimeViewFree, ApplicationLanguage.GetText("Text_label_claim"));
        }
    }
}
