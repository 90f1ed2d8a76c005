/*
 * Keeps the list of live missions, counts player deeds into it and stores each new count. Awake
 * loads the tables, registers the bus handlers, rebuilds the list with RefreshSave and fills it up
 * with RefreshInstance, then asks the HUD to redraw. From there a deed runs from its bus handler
 * through Count to SetQuantity, which caps the count at the target and sets IsMax when it is
 * reached. A mission with IsMax set takes no more deeds until its reward is collected, which
 * either resets it for the next level or removes it. The list and the levels and counts in
 * PlayerData must stay in step.
 */
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;

namespace Tollvane.Game.Economy.Missions;

/// <summary>
/// The standing goals: one live mission per counted kind, each climbing its ladder of levels. Player deeds arrive on
/// the mission bus (from player level 3); a complete mission is collected from the HUD's mission button.
/// </summary>
public sealed partial class MissionManager : Singleton<MissionManager>
{
    // The kinds as bus parameters, boxed once so a counted deed allocates nothing.
    private static readonly object[] s_boxedKinds = Enumerable.Range(0, MissionEnums.GetSize())
        .Select(static i => (object)(MissionEnums.MissionId)i).ToArray();

    public MissionData[] MissionData = null!;

    public MissionIcon MissionIcon = null!;

    /// <summary>
    /// RefreshSave puts a new list here instead of clearing the old one, so a reference kept
    /// elsewhere goes stale.
    /// </summary>
    public List<Mission> _Missions = [];

    /// <summary>
    /// The handlers are kept in fields because removal needs the same delegate that was registered;
    /// a lambda written again at that point would be a different one.
    /// </summary>
    private Action<object?>? _onMerge;
    private Action<object?>? _onGetBonus;
    private Action<object?>? _onTutorial;
    private Action<object?>? _onUpgradeItem;
    private Action<object?>? _onBuyItem;
    private Action<object?>? _onTapOnItem;
    private Action<object?>? _onTapOnBox;
    private bool _registered;

    protected override void Awake()
    {
        // An instance that fails to register stops here, before it hooks the bus or touches the
        // list.
        if (!RegisterInstance())
        {
            return;
        }

        var tables = ConfigTables.Current;
        // Values already assigned win over the tables. Both must be set before the refresh calls
        // below, since those loop over MissionData.
        MissionData ??= tables.MissionData;
        MissionIcon ??= tables.MissionIcon;
        RegisterEvent();
        RefreshSave();
        // Must follow RefreshSave, which replaces the whole list and would throw away missions
        // added earlier.
        RefreshInstance();
        this.PostActionEvent(ActionEnums.ActionID.RefreshUICompleteMission);
    }

    protected override void OnDestroy()
    {
        UnRegisterEvent();
        base.OnDestroy();
    }

    /// <summary>Registers the counting handlers only.</summary>
    public void Init() => RegisterEvent();

    public void RegisterEvent()
    {
        // Awake and Init both lead here; the flag makes the second call do nothing.
        if (_registered)
        {
            return;
        }

        _registered = true;
        _onMerge ??= _ => Count(MissionEnums.MissionId.Merge);
        _onGetBonus ??= _ => Count(MissionEnums.MissionId.GetBonus);
        // Tutorial deeds have a handler but add to no count.
        _onTutorial ??= static _ => { };
        _onUpgradeItem ??= _ => Count(MissionEnums.MissionId.UpgradeItem);
        _onBuyItem ??= _ => Count(MissionEnums.MissionId.BuyItem);
        _onTapOnItem ??= _ => Count(MissionEnums.MissionId.TapOnItem);
        _onTapOnBox ??= _ => Count(MissionEnums.MissionId.TapOnBox);
        this.RegisterMissionEvent(MissionEnums.MissionId.Merge, _onMerge);
        this.RegisterMissionEvent(MissionEnums.MissionId.GetBonus, _onGetBonus);
        this.RegisterMissionEvent(MissionEnums.MissionId.Tutorial, _onTutorial);
        this.RegisterMissionEvent(MissionEnums.MissionId.UpgradeItem, _onUpgradeItem);
        this.RegisterMissionEvent(MissionEnums.MissionId.BuyItem, _onBuyItem);
        this.RegisterMissionEvent(MissionEnums.MissionId.TapOnItem, _onTapOnItem);
        this.RegisterMissionEvent(MissionEnums.MissionId.TapOnBox, _onTapOnBox);
    }

    public void UnRegisterEvent()
    {
        if (!_registered)
        {
            return;
        }

        _registered = false;
        // The bus may already be gone, and then there is nothing to remove. The flag is cleared
        // before this check, so a later RegisterEvent works either way.
        var bus = MissionEventDispatcher.Instance;
        if (bus is null)
        {
            return;
        }

        // The fields cannot be null here: _registered was true, and RegisterEvent fills them all
        // after setting it.
        bus.RemoveEvent(MissionEnums.MissionId.Merge, _onMerge!);
        bus.RemoveEvent(MissionEnums.MissionId.GetBonus, _onGetBonus!);
        bus.RemoveEvent(MissionEnums.MissionId.Tutorial, _onTutorial!);
        bus.RemoveEvent(MissionEnums.MissionId.UpgradeItem, _onUpgradeItem!);
        bus.RemoveEvent(MissionEnums.MissionId.BuyItem, _onBuyItem!);
        bus.RemoveEvent(MissionEnums.MissionId.TapOnItem, _onTapOnItem!);
        bus.RemoveEvent(MissionEnums.MissionId.TapOnBox, _onTapOnBox!);
    }

    private void Count(MissionEnums.MissionId id)
    {
        SetQuantity(id, 1);
        // Sent even when SetQuantity changed nothing. The deed that completes a mission therefore
        // raises two actions, RefreshUICompleteMission first and then this one.
        this.PostActionEvent(ActionEnums.ActionID.UpdateMissionValue, s_boxedKinds[(int)id]);
    }

    /// <summary>Counts <paramref name="amount"/> deeds of kind <paramref name="id"/>; a complete mission stays where it is.</summary>
    public void SetQuantity(MissionEnums.MissionId id, int amount)
    {
        var mission = GetMissionData(id);
        if (mission is null || mission.IsMax)
        {
            return;
        }

        mission.Quantity += amount;
        // With a target of 10, a count of 9 and an amount of 3, the sum of 12 is cut to 10 and
        // IsMax is set. The cut comes before the save, so the stored count does not pass the
        // target.
        if (mission.Quantity >= mission.MissionProperty.QuantityTarget)
        {
            mission.Quantity = mission.MissionProperty.QuantityTarget;
            mission.IsMax = true;
        }

        PlayerData.SaveMissionValue((int)id, mission.Quantity);
        // The early return above turns away missions that already have IsMax, so this is announced
        // once per completed level.
        if (mission.IsMax)
        {
            this.PostActionEvent(ActionEnums.ActionID.RefreshUICompleteMission);
        }
    }

    /// <summary>Loads the live missions from the stored levels and counts.</summary>
    public void RefreshSave()
    {
        _Missions = [];
        var kinds = Math.Min(PlayerData.MissionLevel.Count, PlayerData.MissionId.Count);
        // Kind 0 is not read from the save, and the shorter of the two stored lists sets the end.
        for (var i = 1; i < kinds; i++)
        {
            if (!IsMaxMission((MissionEnums.MissionId)i, PlayerData.GetMissionLevel(i)))
            {
                _Missions.Add(new Mission { MissionId = (MissionEnums.MissionId)i, Quantity = PlayerData.GetMissionValue(i) });
            }
        }

        foreach (var md in MissionData)
        {
            foreach (var m in _Missions)
            {
                if (m.MissionId != md._MissionId)
                {
                    continue;
                }

                // A mission whose kind has no table never gets here and keeps the property it was
                // created with.
                m.MissionProperty = md.GetMissionProperty(PlayerData.GetMissionLevel((int)m.MissionId));
                // A count stored above its target (an older table, a restored snapshot) is complete, not over-complete:
                // it pays once.
                if (m.MissionProperty.Level >= 0 && m.Quantity >= m.MissionProperty.QuantityTarget)
                {
                    m.Quantity = m.MissionProperty.QuantityTarget;
                    m.IsMax = true;
                }
            }
        }
    }

    /// <summary>Adds a mission for each table whose kind has none live and is not past its last level.</summary>
    public void RefreshInstance()
    {
        foreach (var md in MissionData)
        {
            var present = false;
            foreach (var m in _Missions)
            {
                if (m.MissionId == md._MissionId || md.IsMaxLevel(PlayerData.GetMissionLevel((int)md._MissionId)))
                {
                    present = true;
                    break;
                }
            }

            if (!present)
            {
                // The inner loop over _Missions has ended by now; adding to the list while it was
                // being enumerated would throw. The stored count is not read for a mission added
                // here.
                _Missions.Add(new Mission
                {
                    MissionId = md._MissionId,
                    MissionProperty = md.GetMissionProperty(PlayerData.GetMissionLevel((int)md._MissionId)),
                });
            }
        }
    }
}
