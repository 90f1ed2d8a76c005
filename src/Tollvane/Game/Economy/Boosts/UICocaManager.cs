/*
 * Shows the coca exchange dialog and passes its buttons on, keeping no amount of its own. The four
 * amount buttons and the trade button go through Forward to the matching CocaManager method, while
 * the amount, cost and colour come in through Show and SetColor. InteractClose asks the manager to
 * shut the dialog; Close itself only plays the tap and hides the view.
 */
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.Economy.Boosts;

/// <summary>The coca exchange dialog: the amount (read-only, set with the four buttons), its coin cost and the trade button.</summary>
public sealed class UICocaManager : Behaviour
{
    public Transform? _TransformHud;

    public InputField? _IPValueExchange;

    /// <summary>The coins the amount costs.</summary>
    public Text? _TextCost;

    public Text? _LabelCurrencyExchange;

    public Text? _LabelExchange;

    public Text? _LabelMax;

    public Text? _LabelMin;

    public void EnableHud()
    {
        SetShown(_TransformHud, true);
        if (_IPValueExchange is not null)
        {
            // Switched off on each opening, so a player cannot type an amount past the four
            // buttons.
            _IPValueExchange.interactable = false;
        }

        SetText(_LabelCurrencyExchange, ApplicationLanguage.GetText("Text_label_currency_exchange"));
        SetText(_LabelExchange, ApplicationLanguage.GetText("Text_label_exchange"));
        SetText(_LabelMax, ApplicationLanguage.GetText("Text_label_max"));
        SetText(_LabelMin, ApplicationLanguage.GetText("Text_label_min"));
    }

    public void Close()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        SetShown(_TransformHud, false);
    }

    public void Show(string amount, string cost, Color color)
    {
        if (_IPValueExchange is not null)
        {
            _IPValueExchange.text = amount;
            // The colour belongs to the field's text component; if that is missing, the amount is
            // still written.
            if (_IPValueExchange.textComponent is { } text)
            {
                text.color = color;
            }
        }

        SetText(_TextCost, cost);
    }

    /// <summary>Colours the amount without writing it again.</summary>
    public void SetColor(Color color)
    {
        if (_IPValueExchange?.textComponent is { } text)
        {
            text.color = color;
        }
    }

    public void Min() => Forward(static m => m.MinValue());

    public void Minus() => Forward(static m => m.MinusValue());

    public void Plus() => Forward(static m => m.PlusValue());

    public void Max() => Forward(static m => m.MaxValue());

    public void Exchange() => Forward(static m => m.ExchangeValue());

    /// <summary>The close button.</summary>
    public void InteractClose() => CocaManager.InstanceAwake()?.DisableHud();

    /// <summary>
    /// The tap sounds even when there is no manager to act on it. The static lambdas receive the
    /// manager as their argument, so they capture nothing.
    /// </summary>
    private static void Forward(Action<CocaManager> action)
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        if (CocaManager.InstanceAwake() is { } manager)
        {
            action(manager);
        }
    }
}
