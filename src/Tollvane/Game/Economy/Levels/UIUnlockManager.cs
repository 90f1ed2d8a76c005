/*
 * Fills and animates the new-car dialog, while UnlockManager decides when it opens and pays the
 * reward. Init writes the car's figures and starts the opening routine, and EnableHud shows the
 * panel with fresh texts. Both buttons only report a multiplier to UnlockManager.OnGetReward,
 * which then hides this view through Disable. is_running_unlocked is shared by the two classes and
 * blocks the buttons and a further Init while the opening plays.
 */
using System.Collections;
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;
using Tollvane.Engine.UI;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.Economy.Levels;

/// <summary>The new-car dialog's view: the car on its glow, three bars, its name, coins per second and the reward.</summary>
public sealed class UIUnlockManager : Behaviour
{
    public Transform? _TransformUnlockHud;

    public Image? _ProcessBarEarning;

    public Image? _ProcessBarSpeed;

    public Image? _ProcessBarDamage;

    public Text? _NameItem;

    public Text? label_level;

    public Text? label_earning_coin_value;

    public Text? label_damage_value;

    public Text? label_value_share;

    public Text? _LabelUnlocked;

    public Text? _LabelSpeed;

    public Text? _LabelEarning;

    public Text? label_share;

    public Image? image_icon;

    /// <summary>
    /// Set by Init and cleared either at the end of Opening or by UnlockManager when it closes the
    /// dialog.
    /// </summary>
    public bool is_running_unlocked;

    public void Init(Sprite? icon, float speed, float earning, float damage, string name, ItemNodeData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // A call during the opening changes nothing: the car already being presented keeps its
        // picture and figures.
        if (is_running_unlocked)
        {
            return;
        }

        is_running_unlocked = true;
        if (image_icon is not null)
        {
            image_icon.sprite = icon;
        }

        SetFill(_ProcessBarEarning, earning);
        SetFill(_ProcessBarSpeed, speed);
        SetFill(_ProcessBarDamage, damage);
        SetText(_NameItem, name);
        SetText(label_level, ApplicationLanguage.Format("Text_description_lv", "0"));
        SetText(label_earning_coin_value, ApplicationLanguage.Format("Text_description_earning_each_sec", BoardText.Cash(data.ProfitPerSec, data.ProfitPerSecUnit, 2)));
        StartRoutine(Opening());
    }

    /// <summary>Writes the reward text.</summary>
    public void SetShareFacebook(string text) => SetText(label_value_share, text);

    public void EnableHud()
    {
        if (_TransformUnlockHud is not null)
        {
            _TransformUnlockHud.gameObject.SetActive(true);
        }

        // Texts are read again at each opening, so a language changed while the dialog was hidden
        // is picked up.
        RefreshLanguage();
    }

    public void Disable()
    {
        if (_TransformUnlockHud is not null)
        {
            _TransformUnlockHud.gameObject.SetActive(false);
        }
    }

    public void RefreshLanguage()
    {
        SetText(_LabelEarning, ApplicationLanguage.GetText("Text_label_earning"));
        SetText(_LabelSpeed, ApplicationLanguage.GetText("Text_label_speed"));
        SetText(_LabelUnlocked, ApplicationLanguage.GetText("Text_label_new_car"));
        SetText(label_share, ApplicationLanguage.GetText("Text_label_claim_double"));
    }

    /// <summary>
    /// Pays nothing itself: it passes 2 to UnlockManager, which checks that the dialog is still
    /// open and closes it.
    /// </summary>
    public void ClaimDoubleReward()
    {
        if (is_running_unlocked)
        {
            return;
        }

        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        UnlockManager.InstanceAwake()?.OnGetReward(2);
    }

    /// <summary>
    /// Collects the single reward. The panel is hidden by UnlockManager as part of that payment,
    /// not here.
    /// </summary>
    public void Close()
    {
        if (is_running_unlocked)
        {
            return;
        }

        UnlockManager.InstanceAwake()?.OnGetReward(1);
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
    }

    /// <summary>
    /// Keeps the buttons blocked for 0.7 seconds: 0.5 before the picture appears and 0.2 while it
    /// grows.
    /// </summary>
    private IEnumerator Opening()
    {
        var picture = image_icon?.transform;
        if (picture is not null)
        {
            // A tween left from an earlier opening would keep changing the scale, so it is stopped
            // before the picture shrinks to nothing.
            Tween.Kill(picture);
            picture.localScale = new Vector3(0f, 0f, 1f);
        }

        yield return Wait.Seconds(0.5f);
        SoundManager.PlaySound(AudioEnums.SoundId.NewItems);
        if (picture is not null)
        {
            // The picture settles at 1.2 times its size, and OutBack carries it slightly past that
            // on the way.
            Tween.Scale(picture, new Vector3(1.2f, 1.2f, 1f), 0.2f).SetEase(Ease.OutBack).SetTarget(picture);
        }

        yield return Wait.Seconds(0.2f);
        // The effects need both the picture's position and a board. If either is missing they are
        // skipped, but the buttons are still released below.
        if (picture is not null && GameManager.Instance is { } board)
        {
            board.FxFlower(picture.position);
            board.FxTapBox(picture.position);
        }

        is_running_unlocked = false;
    }
}
