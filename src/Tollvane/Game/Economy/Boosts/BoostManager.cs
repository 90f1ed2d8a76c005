/*
 * Runs the time-jump dialog. Start fills the grid with one pooled BoostProperty card for each
 * configured boost and hides the dialog. EnableHud reprices the cards and blocks board touches,
 * and DisableHud undoes the blocking; buying is handled by the cards themselves.
 */
using Tollvane.Engine.Scenes;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.UI.Hud;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.Economy.Boosts;

/// <summary>The time jump: diamonds for a day, a week, two weeks or a month of the current profit per second, paid at once.</summary>
public sealed class BoostManager : Singleton<BoostManager>, IDialog
{
    public Transform? transform_hub;

    public Transform? transform_grid_content;

    public List<BoostProperty> boost_properties = new(4);

    public BoostData _BoostData = null!;

    public IHudArt? art;

    /// <summary>The dialog is open.</summary>
    public bool IsEnable;

    protected override void Start()
    {
        // A duplicate that is not the instance builds no cards.
        if (!IsInstance)
        {
            return;
        }

        _BoostData ??= ConfigTables.Current.BoostData;
        for (var i = 0; i < _BoostData.GetSize(); i++)
        {
            var card = PoolExtension.GetPool(PoolEnums.PoolId.InteractBoostView, false);
            var property = card?.GetComponent<BoostProperty>();
            if (card is null || property is null)
            {
                // A boost whose pooled view or component is missing is skipped, so
                // boost_properties may be shorter than the table and its indexes need not match.
                continue;
            }

            // Set before Init, which reads art to choose the icon.
            property.art = art;
            property.Init(_BoostData.GetBoost(i));
            card.SetParent(transform_grid_content, false);
            card.localScale = System.Numerics.Vector3.One;
            card.localPosition = System.Numerics.Vector3.Zero;
            card.gameObject.SetActive(true);
            boost_properties.Add(property);
        }

        SetShown(transform_hub, false);
    }

    public void EnableHud()
    {
        ApplicationManager.InstanceAwake()?.SetDialog(this);
        SetShown(transform_hub, true);
        GameManager.InstanceAwake()?.DisableTouch();
        // Cards are built once, but the profit rate and the language can change between openings,
        // so both texts are renewed here.
        foreach (var card in boost_properties)
        {
            card.RefreshCash();
            card.RefreshLanguage();
        }

        IsEnable = true;
    }

    public void DisableHud()
    {
        // Pairs with DisableTouch in EnableHud; a way of closing that skipped it would leave the
        // board without touch.
        GameManager.InstanceAwake()?.EnableTouch();
        SetShown(transform_hub, false);
        ApplicationManager.InstanceAwake()?.UnSetDialog(this);
        IsEnable = false;
    }

    public void InteractClose()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        DisableHud();
    }
}
