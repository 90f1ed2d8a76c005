using System.Numerics;
using Tollvane.Engine.Inputs;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;
using Tollvane.Engine.UI;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using EngineLog = Tollvane.Engine.Logging.Log;

namespace Tollvane.Game.UI.Tutorial;

/// <summary>
/// The first-run tutorial and the idle hints: messages on a dark mask, and a hand that points at the control to use
/// and waits until it is used. Every press anywhere is a tap for it; the board and the HUD report the deeds.
/// </summary>
public sealed partial class TutorialManager : Singleton<TutorialManager>
{
    private static readonly object s_true = true;
    private static readonly object s_false = false;

    public ITutorialHand? _AnimationHand;

    public Transform? _TransformHand;

    public bool IsAutoTutorials = true;

    public float _TimeForRecallBack = 12f;

    public Transform? _TransformBoardMessage;

    public CanvasGroup? _PanelMaskMessage;

    public Transform? _TransformCars;

    public Transform? _TransformMessagePanel;

    public Text? _TextMessageDisplay;

    public TutorialEnums.TutorialId _TutorialId;

    public bool IsPostCompleted;

    public bool IsTapAnyWhere;

    public float _TimeRecall;

    public bool _IsShowingMessage;

    /// <summary>The deed the running locked step waits for.</summary>
    public TutorialStepAction _ExpectedAction = TutorialStepAction.Any;

    /// <summary>Where the gliding hand starts and ends.</summary>
    public Vector3 _HandFrom;

    public Vector3 _HandTo;

    /// <summary>A press is held now; buttons fire when it is let go.</summary>
    private bool _pressHeld;

    protected override void Start()
    {
        if (!IsInstance)
        {
            return;
        }

        if (IsAutoTutorials)
        {
            StartRoutine(RecallHints());
        }
    }

    protected override void OnDestroy()
    {
        IsAutoTutorials = false;
        if (_TransformHand is not null)
        {
            Tween.Kill(_TransformHand);
        }

        base.OnDestroy();
    }

    // Every press anywhere (board, HUD, a dialog, the message mask) is a tap for the tutorial.
    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            _pressHeld = true;
            PostCompleted();
        }
        else if (_pressHeld && !Input.GetMouseButton(0))
        {
            _pressHeld = false;
        }
    }

    public void ExecuteTutorial(TutorialEnums.TutorialId id)
    {
        if (id == _TutorialId)
        {
            return;
        }

        _TutorialId = id;
        switch (id)
        {
            case TutorialEnums.TutorialId.HowToPlayGame:
                StartRoutine(HowToPlayGame());
                break;
            case TutorialEnums.TutorialId.HowToTouchBox:
                StartRoutine(Finish(BuyCarStep(locked: false)));
                break;
            case TutorialEnums.TutorialId.HowToMerge:
                StartRoutine(Finish(MergeStep(locked: false)));
                break;
            case TutorialEnums.TutorialId.HowToSpeedUp:
                StartRoutine(Finish(SpeedUpStep()));
                break;
            case TutorialEnums.TutorialId.HowToTouchItemBack:
                break;
            default:
                _TutorialId = TutorialEnums.TutorialId.None;
                break;
        }
    }

    /// <summary>Shows <paramref name="lines"/> one after another, each until a tap; nothing when a message shows.</summary>
    public void ExecuteMessage(IReadOnlyList<string> lines)
    {
        if (!_IsShowingMessage)
        {
            StartRoutine(MessageRoutine(lines));
        }
    }

    /// <summary>A deed report: counts when it is for the running tutorial and is the deed its step waits for.</summary>
    public void SetStateCompleted(TutorialEnums.TutorialId id, TutorialStepAction action = TutorialStepAction.Any)
    {
        if (id == _TutorialId && (_ExpectedAction == TutorialStepAction.Any || action == _ExpectedAction))
        {
            IsPostCompleted = true;
        }
    }

    /// <summary>A tap anywhere: it ends a waiting hint step and restarts the idle count.</summary>
    public void PostCompleted()
    {
        IsTapAnyWhere = true;
        _TimeRecall = 0f;
    }

    public void OnCompletedTutorial()
    {
        PlayerData.SaveTutorial((int)_TutorialId, true);
        _TutorialId = TutorialEnums.TutorialId.None;
    }

    /// <summary>True while the hand is shown.</summary>
    public bool IsHandShown => _TransformHand is not null && _TransformHand.gameObject.activeSelf;

    /// <summary>True while the hand glides from one car to another.</summary>
    public bool IsHandMoving => IsHandShown && Tween.IsTweening(_TransformHand!);

    public void SetHandPress(Vector3 position)
    {
        if (_TransformHand is null)
        {
            return;
        }

        ShowHand();
        _TransformHand.position = position;
        _AnimationHand?.PlayPress();
    }

    public void SetHandNormal(Vector3 position)
    {
        if (_TransformHand is null)
        {
            return;
        }

        ShowHand();
        _TransformHand.position = position;
        _AnimationHand?.PlayNormal();
    }

    public void SetHandMoving(Vector3 from, Vector3 to)
    {
        if (_TransformHand is null)
        {
            return;
        }

        ShowHand();
        _HandFrom = from;
        _HandTo = to;
        _TransformHand.position = from;
        Tween.Move(_TransformHand, to, 1.0f).SetLoops(-1, LoopType.Restart).SetEase(Ease.InOutQuad);
        _AnimationHand?.PlayNormal();
    }

    public void DisableHand()
    {
        if (_TransformHand is null)
        {
            return;
        }

        Tween.Kill(_TransformHand);
        _TransformHand.gameObject.SetActive(false);
    }

    private void ShowHand()
    {
        if (!_TransformHand!.gameObject.activeSelf)
        {
            _TransformHand.gameObject.SetActive(true);
        }

        Tween.Kill(_TransformHand);
    }

    private void LockHud(bool locked) =>
        this.PostActionEvent(ActionEnums.ActionID.SetStateInteractUI, locked ? s_false : s_true);

    private void LockBoard(bool locked) =>
        this.PostActionEvent(ActionEnums.ActionID.SetStateInteractGame, locked ? s_false : s_true);

    private static void Warn(string what) => EngineLog.Warning($"[TLV][Tutorial] {what}; the step is skipped.");
}
