/*
 * Turns the wheel and plays the reward panel for WheelLuckyManager, which draws the reward, keeps
 * the spins and pays out. SetRotation starts a spin, Update advances the angle and LateUpdate
 * writes it to the transform. Once the target is reached, LateUpdate calls the manager's
 * OnCompletedRotation, which comes back through ShowReward. RewardSequence then animates the panel
 * and at its end sets the manager's IsReadyToGetReward, without which a tap pays nothing. If the
 * dialog closes during a turn, FinishRotation jumps to the target instead.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;
using Tollvane.Engine.UI;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.Economy.Boosts;

/// <summary>
/// The wheel dialog: the turning wheel with one icon and quantity per sector (laid out clockwise from the pointer at
/// the top), the spin buttons, the countdown to the next spin and the reward panel.
/// </summary>
public sealed class UIWheelLucky : Behaviour
{
    public Transform? _TransformWheelLuckyHud;

    public Transform? _TransformLuckyWheel;

    public Image[] _ImageIcons = [];

    public Text[] _TextRenderer = [];

    public Text? _TextNextTime;

    public Text? _TextNumberSpin;

    public Button? spin_button;

    /// <summary>The diamond spin's button.</summary>
    public Button? spin_gem_button;

    public Transform? _TransformReward;

    public Image? _SpriteReward;

    /// <summary>What the reward is, under its picture: an icon alone leaves a player guessing.</summary>
    public Text? _TextReward;

    public Transform? transform_sprite_reward;

    public Image? _PanelImageReward;

    public Transform? _FxTransformReward;

    public Transform? _TransformTapCloseReward;

    public Text? _LabelWheelLucky;

    public Text? _LabelFree;

    public Text? _LabelTapClose;

    public ParticleSystem? _FxSpin;

    public IHudArt? art;

    /// <summary>
    /// The wheel is turning: set by SetRotation, cleared when the target is reached or by
    /// FinishRotation.
    /// </summary>
    public bool IsReadyRotation;

    /// <summary>
    /// Set by Update after it moves the angle, so LateUpdate touches the transform only when there
    /// is something to draw.
    /// </summary>
    public bool IsReadyRenderer;

    public bool IsReadyToClose;

    public bool is_enable_box_chat;

    public Vector3 _AngleRotation;

    public Vector3 _TargetAngleRotation;

    public float _TargetSpeedRotation;

    /// <summary>
    /// Carries the stop from Update to LateUpdate, so the manager hears of it after the final angle
    /// is applied.
    /// </summary>
    private bool _endedThisFrame;
    private float _panelAlpha = 1f;
    private Vector3 _fxScale = Vector3.One;
    private bool _restCaptured;

    /// <summary>The sector under the pointer at the wheel's current angle.</summary>
    public int SectorUnderPointer(int sectors)
    {
        // Whole-number division, as in the manager's TargetAngle, so both agree on sector size.
        // With 8 sectors the size is 45; a stop at 1552.5 gives local 247.5, then (360 - 247.5) /
        // 45 = 2.5, which is sector 2.
        var size = 360 / Math.Max(1, sectors);
        var local = ((-_AngleRotation.Z % 360f) + 360f) % 360f;
        var index = (int)MathF.Floor((360f - local) / size);
        // The wrap is needed at angle 0, where local is 0 and 360 / 45 gives 8, which must become
        // sector 0.
        return ((index % sectors) + sectors) % sectors;
    }

    public void InitIcons(WheelLuckyData table)
    {
        ArgumentNullException.ThrowIfNull(table);
        for (var i = 0; i < table.GetSize(); i++)
        {
            // Stops at the first sector without an icon or text slot; those before it stay filled.
            if (i >= _ImageIcons.Length || i >= _TextRenderer.Length)
            {
                Log.Warning("The Icons size Is smaller than data size");
                return;
            }

            _ImageIcons[i].sprite = art?.Icon(table.GetIcon(i));
            _TextRenderer[i].text = QuantityText(table, i);
        }
    }

    public void EnableHud()
    {
        // Takes up the angle the wheel rests at, so the next spin starts from what the player
        // sees.
        _AngleRotation = _TransformLuckyWheel?.localEulerAngles ?? Vector3.Zero;
        SetShown(_TransformWheelLuckyHud, true);
        RefreshLanguage();
    }

    public void DisableHud()
    {
        SetShown(_TransformWheelLuckyHud, false);
        // Also stops a reward sequence still under way, so it cannot mark the reward as
        // collectable after the dialog has closed.
        HideReward();
    }

    public void RefreshLanguage()
    {
        SetText(_LabelFree, ApplicationLanguage.GetText("Text_label_bonus_spin"));
        SetText(_LabelWheelLucky, ApplicationLanguage.GetText("Text_label_spin_and_win"));
        SetText(_LabelTapClose, ApplicationLanguage.GetText("Text_label_tap_to_close"));
    }

    public void RefreshTime(bool counting, int wait, int spins, int maxSpins)
    {
        SetShown(_TextNextTime?.transform, counting);
        SetText(_TextNextTime, BoostClock.Text(wait));
        SetText(_TextNumberSpin, string.Create(CultureInfo.InvariantCulture, $"{spins}/{maxSpins}"));
        // DoSpin refreshes the time just after starting the turn; the rotation check keeps that
        // call from switching the button back on.
        SetInteractable(spin_button, spins >= 1 && !IsReadyRotation);
    }

    public void ShowNextTime(int wait) => SetText(_TextNextTime, BoostClock.Text(wait));

    public void PunchSpinButton()
    {
        if (spin_button is null)
        {
            return;
        }

        // Ends an earlier punch and restores the scale first, so quick taps do not build on a
        // half-finished one.
        Tween.Complete(spin_button.transform, false);
        spin_button.transform.localScale = Vector3.One;
        Tween.PunchScale(spin_button.transform, new Vector3(0.1f, 0.1f, 0.1f), 0.2f, 10, 1f).SetTarget(spin_button.transform);
    }

    /// <summary>Turns the wheel to <paramref name="angle"/> at <paramref name="speed"/> degrees a frame.</summary>
    public void SetRotation(float angle, float speed)
    {
        // Drops whole turns left from the last spin; otherwise the angle could already be at the
        // target and the wheel would hardly move. Resting at 1552.5, it restarts from 112.5, and
        // the same target is again 1440 degrees away: 96 steps of 15.
        _AngleRotation = new Vector3(0f, 0f, _AngleRotation.Z % 360f);
        _TargetAngleRotation = new Vector3(0f, 0f, angle);
        _TargetSpeedRotation = speed;
        IsReadyRotation = true;
        SetInteractable(spin_button, false);
        SetInteractable(spin_gem_button, false);
        _FxSpin?.Play();
    }

    /// <summary>Stops the wheel on its target at once (the dialog closes while it turns).</summary>
    public void FinishRotation()
    {
        if (!IsReadyRotation)
        {
            return;
        }

        // OnCompletedRotation is not called here, so no panel opens; the manager's DisableHud
        // grants the reward straight afterwards.
        _AngleRotation = _TargetAngleRotation;
        IsReadyRotation = false;
        ApplyAngle();
        EndSpin();
    }

    protected override void Update()
    {
        if (!IsReadyRotation)
        {
            return;
        }

        // Steps go on until the angle is at or past the target, and the following frame sets it
        // exactly. From 0 to 1552.5 at 15 a frame, 104 steps reach 1560, then the angle becomes
        // 1552.5.
        if (_AngleRotation.Z < _TargetAngleRotation.Z)
        {
            _AngleRotation.Z += _TargetSpeedRotation;
        }
        else
        {
            _AngleRotation.Z = _TargetAngleRotation.Z;
            IsReadyRotation = false;
            _endedThisFrame = true;
        }

        IsReadyRenderer = true;
    }

    protected override void LateUpdate()
    {
        if (!IsReadyRenderer)
        {
            return;
        }

        IsReadyRenderer = false;
        ApplyAngle();
        if (_endedThisFrame)
        {
            _endedThisFrame = false;
            WheelLuckyManager.InstanceAwake()?.OnCompletedRotation();
            EndSpin();
        }
    }

    public void ShowReward(string? icon, string caption = "")
    {
        if (_TransformReward is null)
        {
            // Without a panel no sequence will run to allow the collecting tap, so it is allowed
            // at once.
            if (WheelLuckyManager.InstanceAwake() is { } wheel)
            {
                wheel.IsReadyToGetReward = true;
            }

            return;
        }

        if (!_TransformReward.gameObject.activeSelf)
        {
            _TransformReward.gameObject.SetActive(true);
        }

        if (_SpriteReward is not null)
        {
            _SpriteReward.sprite = art?.Icon(icon);
        }

        SetText(_TextReward, caption);

        // Ends a sequence still running, so that two do not animate the same objects.
        StopAllRoutines();
        StartRoutine(RewardSequence());
    }

    public void HideReward()
    {
        StopAllRoutines();
        SetShown(_TransformReward, false);
    }

    /// <summary>The reward panel's tap.</summary>
    public void TapToGetReward() => WheelLuckyManager.InstanceAwake()?.TapToGetReward();

    private IEnumerator RewardSequence()
    {
        // Read once, before the first animation: the steps below set alpha and scale to 0, and an
        // interrupted run would leave values in between.
        if (!_restCaptured)
        {
            _restCaptured = true;
            _panelAlpha = _PanelImageReward?.color.a ?? 1f;
            _fxScale = _FxTransformReward?.localScale ?? Vector3.One;
        }

        foreach (var target in (ReadOnlySpan<Transform?>)[transform_sprite_reward, _TextReward?.transform, _TransformTapCloseReward, _FxTransformReward])
        {
            if (target is not null)
            {
                // A tween left from an earlier run is ended first, or it would go on overwriting
                // the zero scale.
                Tween.Complete(target, false);
                target.localScale = Vector3.Zero;
            }
        }

        if (_PanelImageReward is not null)
        {
            Tween.Complete(_PanelImageReward, false);
            _PanelImageReward.color = _PanelImageReward.color.WithAlpha(0f);
            Tween.Fade(_PanelImageReward, _panelAlpha, 0.35f).SetTarget(_PanelImageReward);
        }

        // Lets the panel's fade finish before the sound and the picture appear.
        yield return Wait.Seconds(0.35f);
        SoundManager.PlaySound(AudioEnums.SoundId.LuckyRewardAppear);
        if (transform_sprite_reward is not null)
        {
            Tween.Scale(transform_sprite_reward, Vector3.One, 0.2f).SetEase(Ease.OutBack).SetTarget(transform_sprite_reward);
        }

        if (_TextReward is not null)
        {
            Tween.Scale(_TextReward.transform, Vector3.One, 0.2f).SetEase(Ease.OutBack).SetTarget(_TextReward.transform);
        }

        if (_FxTransformReward is not null)
        {
            Tween.Scale(_FxTransformReward, _fxScale, 0.2f).SetEase(Ease.OutBack).SetTarget(_FxTransformReward);
        }

        yield return Wait.Seconds(1f);
        if (_TransformTapCloseReward is not null)
        {
            Tween.Scale(_TransformTapCloseReward, Vector3.One, 0.2f).SetEase(Ease.OutBack).SetTarget(_TransformTapCloseReward);
        }

        // Waits for the tap hint to finish growing. The tap is accepted about 1.55 seconds after
        // the start: 0.35 + 1 + 0.2.
        yield return Wait.Seconds(0.2f);
        if (WheelLuckyManager.InstanceAwake() is { } manager)
        {
            manager.IsReadyToGetReward = true;
        }
    }

    /// <summary>
    /// The free button returns only if a spin is stored. Both buttons may be live while a reward is
    /// uncollected; the manager's IsBusy check refuses a new spin until then.
    /// </summary>
    private void EndSpin()
    {
        SetInteractable(spin_button, PlayerData._LastNumberTurnSpin >= 1);
        SetInteractable(spin_gem_button, true);
        _FxSpin?.Stop();
    }

    private void ApplyAngle()
    {
        if (_TransformLuckyWheel is not null)
        {
            _TransformLuckyWheel.localEulerAngles = new Vector3(0f, 0f, _AngleRotation.Z);
        }
    }

    private static string QuantityText(WheelLuckyData table, int index)
    {
        var quantity = table.GetQuantity(index);
        var unit = ApplicationManager.Instance?.AppendFromUnit(quantity, 0) ?? quantity.ToString(CultureInfo.InvariantCulture);
        // Durations get an "s" and boxes an "x": a plain 30 reads "30s" for a speed-up, and 2
        // boxes read "x2".
        return table._WheelLuckyProperties[index].Id switch
        {
            RewardEnums.RewardId.X5RewardCoins or RewardEnums.RewardId.SpeedUp => unit + "s",
            RewardEnums.RewardId.Box => "x" + unit,
            _ => unit,
        };
    }
}
