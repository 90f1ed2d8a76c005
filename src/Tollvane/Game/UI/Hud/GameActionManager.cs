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

/// <summary>Currency flights to the strip's counters, credited as each icon lands.</summary>
public sealed partial class GameActionManager : Singleton<GameActionManager>
{
    private const int CoinIcons = 6;

    /// <summary>Coins fly from <paramref name="start_position"/> to <paramref name="end_position"/>; each icon credits its share on landing.</summary>
    public void InstanceFxCoins(Vector3 start_position, Vector3 end_position, double coins, int unit)
    {
        var count = unit == 0 && coins < CoinIcons ? (int)Math.Floor(coins) : CoinIcons;
        if (count <= 0)
        {
            return;
        }

        var share = coins / count;
        var shareUnit = unit;
        Helper.FixNumber(ref share, ref shareUnit);
        for (var i = 0; i < count; i++)
        {
            var last = i == count - 1;
            var icon = PoolExtension.GetPool(PoolEnums.PoolId.FxItem_Coins, true);
            if (icon is null)
            {
                // Without an icon the share is credited at once: a missing effect must not cost the player coins.
                CreditCoins(share, shareUnit, last, start_position);
                continue;
            }

            var jitter = new Vector3(Rng.Range(-2f, 2f), Rng.Range(-2f, 2f), 0f);
            icon.position = start_position + (jitter * 0.35f);
            icon.localScale = new Vector3(0f, 0f, 1f);
            Tween.Kill(icon.gameObject);
            Tween.Scale(icon, Vector3.One, 0.1f).SetDelay(i * 0.2f / 3f).SetEase(Ease.InBack).SetTarget(icon.gameObject)
                .OnComplete(() => Tween.Move(icon, end_position, 0.5f).SetDelay(0.1f).SetEase(Ease.InBack).SetTarget(icon.gameObject)
                    .OnComplete(() =>
                    {
                        var landed = icon.position;
                        PoolExtension.SetPool(PoolEnums.PoolId.FxItem_Coins, icon);
                        CreditCoins(share, shareUnit, last, landed);
                    }));
        }
    }

    private void CreditCoins(double share, int shareUnit, bool last, Vector3 position)
    {
        Helper.AddValue(ref PlayerData.Coins, ref PlayerData.CoinUnit, share, shareUnit);
        GameManager.Instance?.FxFirework(position);
        ActionManagerExtension.PostActionEvent(this, ActionEnums.ActionID.RefreshUICoins, null);
        SoundManager.PlaySound(AudioEnums.SoundId.Coins);
        if (last)
        {
            PlayerData.SaveCoins();
            TollvaneCloudSync.MarkDirty("coins_reward");
            TollvaneCloudSync.SaveNow("coins_reward");
        }
    }
}
