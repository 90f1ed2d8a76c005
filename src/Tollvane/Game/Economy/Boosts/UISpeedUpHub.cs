/*
 * Switches the HUD between rocket and countdown by listening to SpeedUpManager. Hook registers one
 * callback for the running state and one for the time text, then reads the current values once,
 * because registering does not replay them. OnDisable removes both and clears _manager, which lets
 * the next OnEnable hook up anew.
 */
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.State;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.Economy.Boosts;

/// <summary>The HUD's speed-up button: the idle rocket, or the countdown while a speed-up runs.</summary>
public sealed class UISpeedUpHub : Behaviour
{
    public Transform? _TransformTimeProcess;

    public Transform? _TransformSpeedUpIcon;

    public Text? _TextProcessTimeOnHud;

    private Action<bool>? _handleState;
    private Action<string>? _handleTime;
    private SpeedUpManager? _manager;

    private bool _started;

    // The manager may be built after the HUD: the first hookup waits for Start, later ones follow each enable.
    protected override void Start()
    {
        _started = true;
        Hook();
    }

    protected override void OnEnable()
    {
        if (_started)
        {
            Hook();
        }
    }

    private void Hook()
    {
        // A set _manager means the callbacks are registered; adding them again would run each
        // twice per change.
        if (_manager is not null)
        {
            return;
        }

        _manager = SpeedUpManager.InstanceAwake();
        if (_manager is null)
        {
            // With no manager the rocket shows, and _manager stays null so the next enable tries
            // again.
            HandleStateSpeedUpHub(false);
            return;
        }

        _handleState ??= HandleStateSpeedUpHub;
        _handleTime ??= HandleStateSpeedUpTime;
        _manager.RegisterSpeedUpHub(_handleState);
        _manager.RegisterSpeedUpTime(_handleTime);
        // Same limit as IsEnableSpeedUp: 2 seconds left show the countdown, 1 second shows the
        // rocket.
        HandleStateSpeedUpHub(PlayerData.TotalTimeSpeedUp > 1);
        HandleStateSpeedUpTime(BoostClock.Text(PlayerData.TotalTimeSpeedUp));
    }

    protected override void OnDisable()
    {
        if (_manager is not null && !_manager.IsDestroyed)
        {
            _manager.UnRegisterSpeedUpHub(_handleState!);
            _manager.UnRegisterSpeedUpTime(_handleTime!);
        }

        _manager = null;
    }

    public void HandleStateSpeedUpHub(bool state)
    {
        SetShown(_TransformTimeProcess, state);
        SetShown(_TransformSpeedUpIcon, !state);
    }

    public void HandleStateSpeedUpTime(string text) => SetText(_TextProcessTimeOnHud, text);
}
