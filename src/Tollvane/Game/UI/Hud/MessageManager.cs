using System.Collections;
using System.Numerics;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;
using Tollvane.Engine.UI;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;

namespace Tollvane.Game.UI.Hud;

/// <summary>
/// Short on-screen messages (shown for one to two seconds after the last call, above everything), the notice, the
/// force message with its buttons, and the rating prompt, which stays silent on a build without a store link.
/// </summary>
public sealed class MessageManager : Singleton<MessageManager>
{
    public Transform? _TransformMessageHud;

    public Text? _MessageText;

    public UIMessageManager? _UiMessageManager;

    /// <summary>Seconds the message still stays.</summary>
    public float _TimeDisable;

    /// <summary>Seconds the notice still stays.</summary>
    public float _TimeDisableNotice;

    public bool _IsEnableMessage;

    public bool _IsEnableNotice;

    public bool _IsCheckEnableRate;

    public Action? _OnCompletedForceMessage;

    public Action? OnCloseForceMessage;

    /// <summary>The store page the rating prompt would open; none on the desktop.</summary>
    public string _StoreLink = "";

    private Action<bool>? _handleRate;

    /// <summary>The text shown last.</summary>
    public string Message { get; private set; } = string.Empty;

    protected override void Awake()
    {
        if (!RegisterInstance())
        {
            return;
        }

        // The level hooks ask for the rating prompt through the application manager.
        _handleRate = ShowRate;
        ApplicationManager.RateRequested += _handleRate;
    }

    protected override void OnDestroy()
    {
        if (IsInstance)
        {
            ApplicationManager.RateRequested -= _handleRate;
        }

        base.OnDestroy();
    }

    /// <summary>Shows <paramref name="text"/>; a call while a message shows replaces the text and extends it.</summary>
    public void ShowMessage(string text)
    {
        Message = text;
        if (_MessageText is not null)
        {
            _MessageText.text = text;
        }

        _TimeDisable = 1;
        if (_IsEnableMessage)
        {
            return;
        }

        _IsEnableMessage = true;
        Pop(_TransformMessageHud);
        StartRoutine(HideWhenDone());
    }

    /// <summary>The notice with its icon, for two to three seconds.</summary>
    public void ShowNotice(string text, Engine.Rendering.Sprite? icon)
    {
        var view = _UiMessageManager;
        if (view?._NoticeText is not null)
        {
            view._NoticeText.text = text;
        }

        if (view?._NoticeIcon is not null)
        {
            view._NoticeIcon.sprite = icon;
        }

        _TimeDisableNotice = 2;
        if (_IsEnableNotice)
        {
            return;
        }

        _IsEnableNotice = true;
        Pop(view?._TransformNoticeHud);
        SoundManager.PlaySound(AudioEnums.SoundId.NoticeMissionCompleted);
        StartRoutine(HideNoticeWhenDone());
    }

    /// <summary>A message that waits for its button; the close button only when <paramref name="can_close"/>.</summary>
    public void ShowForceMessage(string text, bool can_close, Action? onCompleted, Action? onClose)
    {
        var view = _UiMessageManager;
        if (view?._ForceText is not null)
        {
            view._ForceText.text = text;
        }

        ViewParts.SetShown(view?.transform_close_update, can_close);
        _OnCompletedForceMessage = onCompleted;
        OnCloseForceMessage = onClose;
        ViewParts.SetShown(view?._TransformForceGroup, true);
    }

    public void DisableMessageHud()
    {
        _IsEnableMessage = false;
        _TimeDisable = 0;
        ViewParts.SetShown(_TransformMessageHud, false);
    }

    public void DisableNoticeHud()
    {
        _IsEnableNotice = false;
        _TimeDisableNotice = 0;
        ViewParts.SetShown(_UiMessageManager?._TransformNoticeHud, false);
    }

    public void DisableForceHud() => ViewParts.SetShown(_UiMessageManager?._TransformForceGroup, false);

    /// <summary>The rating prompt: nothing on a build without a store link.</summary>
    public void ShowRate(bool is_force_open)
    {
        if (_StoreLink.Length == 0)
        {
            return;
        }

        ViewParts.SetShown(_UiMessageManager?.transform_rate_hud, true);
    }

    /// <summary>The force message's accept button.</summary>
    public void AcceptMessage()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        DisableForceHud();
        var done = _OnCompletedForceMessage;
        _OnCompletedForceMessage = null;
        done?.Invoke();
    }

    /// <summary>The force message's close button.</summary>
    public void CloseForceMessage()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        DisableForceHud();
        var close = OnCloseForceMessage;
        OnCloseForceMessage = null;
        close?.Invoke();
    }

    public void AcceptRate()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        ViewParts.SetShown(_UiMessageManager?.transform_rate_hud, false);
        ApplicationManager.OpenUrlStore();
        State.PlayerData.IsOpenRate = true;
    }

    public void CloseRate() => ViewParts.SetShown(_UiMessageManager?.transform_rate_hud, false);

    private static void Pop(Transform? panel)
    {
        if (panel is null)
        {
            return;
        }

        panel.gameObject.SetActive(true);
        Tween.Kill(panel);
        panel.localScale = new Vector3(0f, 0f, 1f);
        Tween.Scale(panel, Vector3.One, 0.2f).SetEase(Ease.OutBack);
    }

    private IEnumerator HideWhenDone()
    {
        while (_TimeDisable > 0)
        {
            _TimeDisable -= 1;
            yield return Wait.Seconds(1f);
        }

        _IsEnableMessage = false;
        _TransformMessageHud?.gameObject.SetActive(false);
    }

    private IEnumerator HideNoticeWhenDone()
    {
        while (_TimeDisableNotice > 0)
        {
            _TimeDisableNotice -= 1;
            yield return Wait.Seconds(1f);
        }

        DisableNoticeHud();
    }
}
