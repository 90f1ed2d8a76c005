/*
 * Displays the speed-up dialog and sends its buy and close buttons to SpeedUpManager, which takes
 * the diamonds, counts the seconds and pushes the remaining time back in. The manager calls
 * EnableHud before it pushes the time, and that order matters, since UpdateTimeProcess ignores
 * calls while IsEnable is false.
 */
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Config;
using Tollvane.Game.Core;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.Economy.Boosts;

/// <summary>The speed-up dialog: the price, what a purchase adds, and the remaining time on a bar.</summary>
public sealed class UISpeedUpManager : Behaviour
{
    public Transform? _TransformSpeedUpHud;

    public Text? _TextDiamonds;

    public Text? _TextDescription;

    public Image? _ImageProcessTime;

    public Text? _TextProcessTime;

    public Text? _DescriptionAddSeconds;

    public Text? _LabelSpeedUp;

    public Text? _DescriptionSpeedIn;

    /// <summary>The diamond button, where the tutorial points.</summary>
    public Transform? _TransformBuyDiamonds;

    /// <summary>The dialog shows.</summary>
    public bool IsEnable;

    public void Init()
    {
        // A configured price of 0 or less falls back to 3, the same rule SpeedUpManager charges
        // by; change both together or the label and the charge differ.
        SetText(_TextDiamonds, SpeedUpManager.Seconds(GameConfig._DiamondBuySpeedUp > 0 ? GameConfig._DiamondBuySpeedUp : 3));
        SetText(_TextDescription, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Add another {0} seconds", GameConfig.TimeSpeedUp));
    }

    public void EnableHud()
    {
        IsEnable = true;
        SetShown(_TransformSpeedUpHud, true);
        RefreshLanguage();
    }

    public void DisableHud()
    {
        IsEnable = false;
        SetShown(_TransformSpeedUpHud, false);
    }

    public void RefreshLanguage()
    {
        SetText(_DescriptionAddSeconds, ApplicationLanguage.Format("Text_description_add_seconds", GameConfig.TimeSpeedUp));
        SetText(_LabelSpeedUp, ApplicationLanguage.GetText("Text_label_speed_up"));
        SetText(_DescriptionSpeedIn, ApplicationLanguage.Format("Text_description_speed_in", 2));
    }

    public void UpdateTimeProcess(float share, string text)
    {
        // The manager calls this on every counted second, open or not. With 150 of 480 seconds
        // left, the share is 0.3125.
        if (!IsEnable)
        {
            return;
        }

        SetFill(_ImageProcessTime, share);
        SetText(_TextProcessTime, text);
    }

    /// <summary>The buy button.</summary>
    public void BuySpeedUpDiamonds() => SpeedUpManager.InstanceAwake()?.BuySpeedUpDiamonds();

    /// <summary>The close button.</summary>
    public void Close()
    {
        SoundManager.PlaySound(Config.Enums.AudioEnums.SoundId.TapOnButton);
        // Goes through the manager rather than the local DisableHud, because the manager also
        // gives touch back to the game and releases the dialog.
        SpeedUpManager.InstanceAwake()?.DisableHud();
    }
}
