/*
 * Shows the nearest mission on the card, or the locked label when there is none to show. Start
 * hooks one handler to four actions, and each of them, like a change of player level seen in
 * Update, ends in Refresh. Refresh compares the mission with the _shown fields and redraws in two
 * tiers: icon, description and reward when the kind or level changes, and count, fill and ready
 * mark when the quantity changes. The first tier resets the shown quantity, so a new mission
 * always passes through the second as well.
 */
using System.Globalization;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;

namespace Tollvane.Game.Economy.Missions;

/// <summary>
/// The mission card by the mission button: the mission nearest completion with its icon, its description, its count
/// and its reward. Texts are written only when they change, so a counted deed costs at most its new count.
/// </summary>
public sealed class UIMissionManager : Behaviour
{
    public Image? icon;

    public Text? description;

    public Text? progress;

    public Image? fill;

    public MissionReward? reward;

    public Transform? content;

    public Text? locked;

    public Image? ready;

    public IMissionArt? art;

    private Action<object?>? _refresh;
    /// <summary>
    /// Kinds start at 0, so -1 matches no mission and forces a full draw the first time.
    /// </summary>
    private MissionEnums.MissionId _shownId = (MissionEnums.MissionId)(-1);
    private int _shownLevel = -2;
    private int _shownQuantity = -1;
    private int _shownPlayerLevel = -1;

    protected override void Start()
    {
        _refresh = _ => Refresh();
        this.RegisterActionEvent(ActionEnums.ActionID.UpdateMissionValue, _refresh);
        this.RegisterActionEvent(ActionEnums.ActionID.RefreshLayoutMission, _refresh);
        this.RegisterActionEvent(ActionEnums.ActionID.RefreshUICompleteMission, _refresh);
        this.RegisterActionEvent(ActionEnums.ActionID.RefreshLanguage, _refresh);
        Refresh();
    }

    protected override void OnDestroy()
    {
        // Start may never have run, and then nothing was registered.
        if (_refresh is null)
        {
            return;
        }

        this.RemoveActionEvent(ActionEnums.ActionID.UpdateMissionValue, _refresh);
        this.RemoveActionEvent(ActionEnums.ActionID.RefreshLayoutMission, _refresh);
        this.RemoveActionEvent(ActionEnums.ActionID.RefreshUICompleteMission, _refresh);
        this.RemoveActionEvent(ActionEnums.ActionID.RefreshLanguage, _refresh);
    }

    // The card opens when the player reaches the mission level, which no action announces.
    protected override void Update()
    {
        // Refresh stores the level it drew, so this triggers once per level change and otherwise
        // costs one comparison.
        if (PlayerData.Level != _shownPlayerLevel)
        {
            Refresh();
        }
    }

    public void Refresh()
    {
        var unlocked = PlayerData.Level >= GameConfig.UnlockMissionLevel;
        var manager = MissionManager.InstanceAwake();
        // Null while the player is below the unlock level or no manager exists.
        var mission = unlocked ? manager?.GetNearestMission() : null;
        if (PlayerData.Level != _shownPlayerLevel)
        {
            _shownPlayerLevel = PlayerData.Level;
            if (locked is not null)
            {
                locked.text = unlocked ? "" : ApplicationLanguage.Format("Text_missions_unlock_level", GameConfig.UnlockMissionLevel.ToString(CultureInfo.InvariantCulture));
            }
        }

        // Label and card switch on the same test, so one hides as the other shows.
        ViewParts.SetShown(locked?.transform, mission is null);
        ViewParts.SetShown(content, mission is not null);
        if (mission is null || manager is null)
        {
            // Forgets the drawn mission, so the next one is drawn in full even if it has the same
            // kind and level.
            _shownId = (MissionEnums.MissionId)(-1);
            return;
        }

        var property = mission.MissionProperty;
        if (mission.MissionId != _shownId || property.Level != _shownLevel)
        {
            _shownId = mission.MissionId;
            _shownLevel = property.Level;
            // Counts are not below 0, so -1 makes the quantity check further down succeed.
            _shownQuantity = -1;
            if (icon is not null)
            {
                icon.sprite = art?.Mission(manager.MissionIcon?.GetIcon(mission.MissionId));
            }

            ViewParts.SetText(description, manager.GetDescription(mission.MissionId, property));
            ShowReward(property);
        }

        if (mission.Quantity != _shownQuantity)
        {
            _shownQuantity = mission.Quantity;
            // Keeps the division below away from a target of 0; the label still prints the real
            // target.
            var target = Math.Max(property.QuantityTarget, 1);
            // A deed can come every few frames: the count is written into the label, not made into a string.
            Span<char> count = stackalloc char[24];
            // Two ints take at most 11 characters each, so with the slash 23 of the 24 are enough.
            if (progress is not null && count.TryWrite(CultureInfo.InvariantCulture, $"{mission.Quantity}/{property.QuantityTarget}", out var written))
            {
                progress.SetChars(count[..written]);
            }

            // A count of 7 with a target of 20 fills 0.35 of the bar.
            ViewParts.SetFill(fill, Math.Clamp((float)mission.Quantity / target, 0f, 1f));
            // Redrawn only together with the count, which is enough because a mission completes
            // when its count reaches the target.
            ViewParts.SetShown(ready?.transform, mission.IsCompleted);
        }
    }

    private void ShowReward(MissionData.MissionProperty property)
    {
        if (reward is null)
        {
            return;
        }

        // RewardText reads the first entry without a check, so an empty array has to stop here.
        if (property._MissionReward.Length == 0)
        {
            reward.Disable();
            return;
        }

        // Only the first reward gets an icon; the others appear as words in the text.
        var first = property._MissionReward[0];
        reward.Enable();
        reward.SetIcon(art?.Reward(first.RewardId));
        reward.SetValue(RewardText(property._MissionReward));
    }

    private static string RewardText(MissionData.MissionReward[] rewards)
    {
        // The first reward is a bare number because the icon tells its kind. Diamonds 5, Box 1 and
        // SpeedUp 30 give "+5 +box +30s speed", and a Box of 2 reads "+2 boxes". Cash after the
        // first place shows no amount, and an unknown kind adds nothing.
        var text = "+" + rewards[0].Value.ToString(CultureInfo.InvariantCulture);
        for (var i = 1; i < rewards.Length; i++)
        {
            text += rewards[i].RewardId switch
            {
                RewardEnums.RewardId.Box => rewards[i].Value > 1 ? string.Create(CultureInfo.InvariantCulture, $" +{rewards[i].Value} boxes") : " +box",
                RewardEnums.RewardId.SpeedUp => string.Create(CultureInfo.InvariantCulture, $" +{rewards[i].Value}s speed"),
                RewardEnums.RewardId.X5RewardCoins => string.Create(CultureInfo.InvariantCulture, $" +{rewards[i].Value}s x5"),
                RewardEnums.RewardId.Cash => " +coins",
                RewardEnums.RewardId.Diamonds => string.Create(CultureInfo.InvariantCulture, $" +{rewards[i].Value}"),
                _ => "",
            };
        }

        return text;
    }
}
