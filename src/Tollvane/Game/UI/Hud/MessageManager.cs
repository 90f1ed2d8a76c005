using System.Collections;
using System.Numerics;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;
using Tollvane.Engine.UI;
using Tollvane.Game.Core;

namespace Tollvane.Game.UI.Hud;

/// <summary>The short on-screen message: shown for one to two seconds after its last call, above everything.</summary>
public sealed class MessageManager : Singleton<MessageManager>
{
    public Transform? _TransformMessageHud;

    public Text? _MessageText;

    /// <summary>Seconds the message still stays.</summary>
    public float _TimeDisable;

    public bool _IsEnableMessage;

    /// <summary>The text shown last.</summary>
    public string Message { get; private set; } = string.Empty;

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
        if (_TransformMessageHud is not null)
        {
            _TransformMessageHud.gameObject.SetActive(true);
            Tween.Kill(_TransformMessageHud);
            _TransformMessageHud.localScale = new Vector3(0f, 0f, 1f);
            Tween.Scale(_TransformMessageHud, Vector3.One, 0.2f).SetEase(Ease.OutBack);
        }

        StartRoutine(HideWhenDone());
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
}
