using System.Numerics;
using Tollvane.Engine.Randomness;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Online.Core;

namespace Tollvane.Game.UI.Hud;

/// <summary>
/// Currency flights to the HUD's counters, credited as each icon lands. Flights still in the air when the game
/// quits, pauses or leaves the scene land at once: every share is credited exactly once and saved in one go.
/// </summary>
public sealed partial class GameActionManager : Singleton<GameActionManager>
{
    public const int CoinIcons = 6;

    public const int DiamondIcons = 10;

    // How far from the start an icon bursts out, in world units.
    private const float BurstRadius = 0.7f;

    private readonly List<Flight> _inAir = new(32);
    private readonly Stack<Flight> _spareFlights = new(32);
    private readonly Stack<FlightGroup> _spareGroups = new(8);

    /// <summary>Icons still flying.</summary>
    public int FlightsInAir => _inAir.Count;

    /// <summary>Coins fly from <paramref name="start_position"/> to <paramref name="end_position"/>; each icon credits its share on landing.</summary>
    public void InstanceFxCoins(Vector3 start_position, Vector3 end_position, double coins, int unit)
    {
        var count = unit == 0 && coins < CoinIcons ? (int)Math.Floor(coins) : CoinIcons;
        if (count <= 0 || !double.IsFinite(coins))
        {
            return;
        }

        var share = coins / count;
        var shareUnit = unit;
        Helper.FixNumber(ref share, ref shareUnit);
        var group = TakeGroup(FlightKind.Coins, count, null);
        for (var i = 0; i < count; i++)
        {
            var flight = TakeFlight(group);
            flight.Value = share;
            flight.Unit = shareUnit;
            Launch(flight, PoolEnums.PoolId.FxItem_Coins, start_position, end_position, i, 0.1f, 0.1f, 0.5f);
        }
    }

    /// <summary>
    /// Diamonds fly to the diamond counter: from 11 on, ten icons carry a tenth each and the remainder is added at
    /// once; below that one icon a diamond.
    /// </summary>
    public void InstanceFxDiamonds(Vector3 start_position, Vector3 end_position, int diamonds)
    {
        if (diamonds <= 0)
        {
            return;
        }

        var count = Math.Min(diamonds, DiamondIcons);
        var share = diamonds / count;
        PlayerData.Diamonds += diamonds - (share * count);
        var group = TakeGroup(FlightKind.Diamonds, count, null);
        for (var i = 0; i < count; i++)
        {
            var flight = TakeFlight(group);
            flight.Diamonds = share;
            Launch(flight, PoolEnums.PoolId.FxItem_Diamond, start_position, end_position, i, 0.2f, 0.2f, 1.0f);
        }
    }

    /// <summary>Coins fly for show (already credited elsewhere); <paramref name="OnCompleted"/> runs when the last lands.</summary>
    public void InstanceFxCoins(Vector3 startPosition, Vector3 endPosition, int quantity, Action? OnCompleted) =>
        ShowOnly(FlightKind.ShowCoins, PoolEnums.PoolId.FxItem_Coins, startPosition, endPosition, Math.Min(quantity, CoinIcons), OnCompleted, 0.1f, 0.1f, 0.5f);

    /// <summary>Diamonds fly for show (already credited elsewhere); <paramref name="OnCompleted"/> runs when the last lands.</summary>
    public void InstanceFxDiamonds(Vector3 startPosition, Vector3 endPosition, int quantity, Action? OnCompleted) =>
        ShowOnly(FlightKind.ShowDiamonds, PoolEnums.PoolId.FxItem_Diamond, startPosition, endPosition, Math.Min(quantity, DiamondIcons), OnCompleted, 0.2f, 0.2f, 1.0f);

    /// <summary>A text rises one unit from <paramref name="position"/> and goes.</summary>
    public void FxDisplayGold(Vector3 position, ReadOnlySpan<char> value)
    {
        var label = PoolExtension.GetPool(PoolEnums.PoolId.FxUIRaiseGold, true);
        if (label is null)
        {
            return;
        }

        label.position = position;
        label.GetComponent<IRisingText>()?.Show(value);
    }

    /// <summary>Lands every flight in the air now, crediting each share once, with one save per currency.</summary>
    public void CompleteFlights() => CompleteFlights(parkIcons: true);

    private void CompleteFlights(bool parkIcons)
    {
        if (_inAir.Count == 0)
        {
            return;
        }

        var coins = false;
        var diamonds = false;
        while (_inAir.Count > 0)
        {
            var flight = _inAir[^1];
            _inAir.RemoveAt(_inAir.Count - 1);
            if (flight.Icon is { IsDestroyed: false } icon)
            {
                // Its tweens must never call back into a flight that has landed.
                Tween.Kill(icon.gameObject);
                if (parkIcons)
                {
                    PoolExtension.SetPool(flight.Pool, icon);
                }
            }

            coins |= flight.Group!.Kind == FlightKind.Coins;
            diamonds |= flight.Group.Kind == FlightKind.Diamonds;
            Credit(flight, quietly: true);
        }

        if (coins)
        {
            SaveCoins();
            ActionManagerExtension.PostActionEvent(this, ActionEnums.ActionID.RefreshUICoins, null);
        }

        if (diamonds)
        {
            SaveDiamonds();
            ActionManagerExtension.PostActionEvent(this, ActionEnums.ActionID.RefreshUIDiamonds, null);
        }
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            CompleteFlights();
        }
    }

    protected override void OnApplicationQuit() => CompleteFlights();

    // The scene is going: the pools may be gone before this, so the icons are left where they are.
    protected override void OnDestroy()
    {
        CompleteFlights(parkIcons: false);
        StopMultiRewardCoins();
        base.OnDestroy();
    }

    private void ShowOnly(FlightKind kind, PoolEnums.PoolId pool, Vector3 start, Vector3 end, int count, Action? onCompleted, float grow, float delay, float move)
    {
        if (count <= 0)
        {
            onCompleted?.Invoke();
            return;
        }

        var group = TakeGroup(kind, count, onCompleted);
        for (var i = 0; i < count; i++)
        {
            Launch(TakeFlight(group), pool, start, end, i, grow, delay, move);
        }
    }

    private void Launch(Flight flight, PoolEnums.PoolId pool, Vector3 start, Vector3 end, int index, float grow, float delay, float move)
    {
        flight.Pool = pool;
        flight.Start = start;
        flight.End = end;
        flight.MoveDelay = delay;
        flight.MoveDuration = move;
        var icon = PoolExtension.GetPool(pool, true);
        flight.Icon = icon;
        if (icon is null)
        {
            // Without an icon the share lands at once: a missing effect must not cost the player anything.
            Credit(flight, quietly: false);
            return;
        }

        _inAir.Add(flight);
        var angle = Rng.Range(0f, MathF.Tau);
        var reach = BurstRadius * MathF.Sqrt(Rng.Value);
        icon.position = start + new Vector3(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach, 0f);
        icon.localScale = new Vector3(0f, 0f, 1f);
        Tween.Kill(icon.gameObject);
        Tween.Scale(icon, Vector3.One, grow).SetDelay(index * 0.2f / 3f).SetEase(Ease.InBack).SetTarget(icon.gameObject)
            .OnComplete(flight.OnGrown);
    }

    private void Fly(Flight flight)
    {
        var icon = flight.Icon!;
        // Across and up on different curves, so the icons arc towards the counter instead of sliding straight.
        Tween.MoveX(icon, flight.End.X, flight.MoveDuration).SetDelay(flight.MoveDelay).SetEase(Ease.InBack).SetTarget(icon.gameObject);
        Tween.MoveY(icon, flight.End.Y, flight.MoveDuration).SetDelay(flight.MoveDelay).SetEase(Ease.InQuad).SetTarget(icon.gameObject)
            .OnComplete(flight.OnLanded);
    }

    private void Land(Flight flight)
    {
        var index = _inAir.IndexOf(flight);
        if (index < 0)
        {
            return;
        }

        _inAir.RemoveAt(index);
        PoolExtension.SetPool(flight.Pool, flight.Icon!);

        // The burst goes off where the icons came from (the tapped car, the opened box): at the counter it would
        // spill out from under the strip over the battlefield.
        GameManager.Instance?.FxFirework(flight.Start);
        Credit(flight, quietly: false);
    }

    // Adds the flight's share; the group's last flight saves. Quiet credits (a forced landing) leave the
    // refresh and the save to the caller, so a quit writes once.
    private void Credit(Flight flight, bool quietly)
    {
        var group = flight.Group!;
        switch (group.Kind)
        {
            case FlightKind.Coins:
                Helper.AddValue(ref PlayerData.Coins, ref PlayerData.CoinUnit, flight.Value, flight.Unit);
                if (!quietly)
                {
                    ActionManagerExtension.PostActionEvent(this, ActionEnums.ActionID.RefreshUICoins, null);
                    SoundManager.PlaySound(AudioEnums.SoundId.Coins);
                    UIGameManager.Instance?.FxPunchCoins();
                }

                break;
            case FlightKind.Diamonds:
                PlayerData.Diamonds += flight.Diamonds;
                if (!quietly)
                {
                    SoundManager.PlaySound(AudioEnums.SoundId.Diamonds);
                    ActionManagerExtension.PostActionEvent(this, ActionEnums.ActionID.RefreshUIDiamonds, null);
                    UIGameManager.Instance?.FxShakeDiamonds();
                }

                break;
        }

        group.Pending--;
        var last = group.Pending == 0;
        if (last && !quietly)
        {
            if (group.Kind == FlightKind.Coins)
            {
                SaveCoins();
            }
            else if (group.Kind == FlightKind.Diamonds)
            {
                SaveDiamonds();
            }
        }

        var completed = last ? group.OnCompleted : null;
        flight.Reset();
        _spareFlights.Push(flight);
        if (last)
        {
            group.OnCompleted = null;
            _spareGroups.Push(group);
            completed?.Invoke();
        }
    }

    private static void SaveCoins()
    {
        PlayerData.SaveCoins();
        TollvaneCloudSync.MarkDirty("coins_reward");
        TollvaneCloudSync.SaveNow("coins_reward");
    }

    private static void SaveDiamonds()
    {
        PlayerData.SaveDiamonds();
        TollvaneCloudSync.MarkDirty("diamonds_reward");
        TollvaneCloudSync.SaveNow("diamonds_reward");
    }

    private Flight TakeFlight(FlightGroup group)
    {
        var flight = _spareFlights.Count > 0 ? _spareFlights.Pop() : new Flight(this);
        flight.Group = group;
        return flight;
    }

    private FlightGroup TakeGroup(FlightKind kind, int count, Action? onCompleted)
    {
        var group = _spareGroups.Count > 0 ? _spareGroups.Pop() : new FlightGroup();
        group.Kind = kind;
        group.Pending = count;
        group.OnCompleted = onCompleted;
        return group;
    }

    private enum FlightKind
    {
        Coins,
        Diamonds,
        ShowCoins,
        ShowDiamonds,
    }

    private sealed class FlightGroup
    {
        public FlightKind Kind;
        public int Pending;
        public Action? OnCompleted;
    }

    // One icon's trip; its two callbacks are made once, so a flight allocates nothing after the first.
    private sealed class Flight
    {
        public Flight(GameActionManager owner)
        {
            OnGrown = () => owner.Fly(this);
            OnLanded = () => owner.Land(this);
        }

        public Action OnGrown { get; }

        public Action OnLanded { get; }

        public FlightGroup? Group;
        public Transform? Icon;
        public PoolEnums.PoolId Pool;
        public Vector3 Start;
        public Vector3 End;
        public float MoveDelay;
        public float MoveDuration;
        public double Value;
        public int Unit;
        public int Diamonds;

        public void Reset()
        {
            Group = null;
            Icon = null;
            Value = 0;
            Unit = 0;
            Diamonds = 0;
        }
    }
}
