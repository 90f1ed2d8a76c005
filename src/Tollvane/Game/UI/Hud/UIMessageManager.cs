/*
 * Holds the scene references of the message panels and passes their button presses on to
 * MessageManager. The manager is looked up anew at each press, and when there is none the press
 * does nothing.
 */
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;

namespace Tollvane.Game.UI.Hud;

/// <summary>The message layer's panels: the notice, the force message and the rating prompt.</summary>
public sealed class UIMessageManager : Behaviour
{
    public Transform? _TransformMessageHud;

    public Transform? _TransformNoticeHud;

    public Transform? _TransformForceGroup;

    public Transform? transform_rate_hud;

    public Text? _MessageText;

    public Text? _NoticeText;

    public Image? _NoticeIcon;

    public Text? _ForceText;

    public Transform? transform_close_update;

    public Text? _Description_Rate;

    public Text? label_rate_now;

    public void AcceptMessage() => MessageManager.InstanceAwake()?.AcceptMessage();

    public void CloseForceMessage() => MessageManager.InstanceAwake()?.CloseForceMessage();

    public void AcceptRate() => MessageManager.InstanceAwake()?.AcceptRate();

    public void CloseRate() => MessageManager.InstanceAwake()?.CloseRate();
}
