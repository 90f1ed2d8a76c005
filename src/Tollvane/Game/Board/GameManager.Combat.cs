using System.Collections;
using System.Numerics;
using Tollvane.Engine.Physics;
using Tollvane.Engine.Routines;
using Tollvane.Game.Combat;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Game.Board;

public sealed partial class GameManager
{
    /// <summary>Share of the coin balance an enemy that breaks through takes, in percent.</summary>
    public const int GameOverLostPercent = 2;

    /// <summary>The barrier at the bottom of the battlefield; an enemy that enters it ends the round.</summary>
    public Collider2D? trigger_collider_box_death;

    /// <summary>The barrier's look: it flashes when an enemy breaks through.</summary>
    public IBarrierView? death_barrier_view;

    private readonly char[] _lostBuffer = new char[CombatText.BufferLength];

    /// <summary>
    /// Top of the battlefield the player sees: the strip covers the top of the camera's view, and an enemy behind
    /// it must not be shot down unseen.
    /// </summary>
    public float YPosition_Hit_Ceiling = float.PositiveInfinity;

    /// <summary>
    /// The road between the kerbs (min, max x of an enemy's centre): wandering enemies turn at its edges rather than
    /// at the screen's, so they stay where the base row's straight fire reaches.
    /// </summary>
    public Vector2 XPosition_Range_Field = new(float.NegativeInfinity, float.PositiveInfinity);

    /// <summary>The road between the kerbs' inner edges (min, max x): what the fight shows beyond them is hidden under the margins.</summary>
    public Vector2 XPosition_Range_Road = new(float.NegativeInfinity, float.PositiveInfinity);

    /// <summary>Enemies take hits once below the top edge of the visible battlefield.</summary>
    public bool IsActiveGetHit(float y) => y < MathF.Min(YPosition_Range_Camera.Y, YPosition_Hit_Ceiling);

    public bool IsOutSiteDown(float y) => y < YPosition_Range_Camera.X;

    public bool IsOutSiteLeft(float x) => x < MathF.Max(XPosition_Range_Camera.X, XPosition_Range_Field.X);

    public bool IsOutSiteRight(float x) => x > MathF.Min(XPosition_Range_Camera.Y, XPosition_Range_Field.Y);

    /// <summary>Listens to <paramref name="trigger"/> as the death box.</summary>
    public void SetDeathBox(Collider2D trigger)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        if (trigger_collider_box_death is not null)
        {
            trigger_collider_box_death.TriggerEntered -= OnTriggerDeathBox;
        }

        trigger_collider_box_death = trigger;
        trigger.TriggerEntered += OnTriggerDeathBox;
    }

    /// <summary>An enemy reached the barrier: it is destroyed with a blast, and the round is lost.</summary>
    public void OnTriggerDeathBox(Collider2D other)
    {
        if (!other.CompareTag(tag_enemy))
        {
            return;
        }

        var enemy = other.GetComponent<EnemyBehaviour>() ?? other.GetComponentInParent<EnemyBehaviour>();
        if (enemy is null || !enemy.IsUpdate)
        {
            return;
        }

        var at = enemy.position;
        enemy.AlterDestroy();
        FxShareCamera();
        death_barrier_view?.Flash();
        GameActionManager.Instance?.InstanceFxExplodeTrap(at);
        SoundManager.PlaySound(AudioEnums.SoundId.FxTrapEnemyExplode);
        EnableGameOver();
    }

    public void EnableGameOver()
    {
        if (Is_game_over_loading)
        {
            return;
        }

        Is_game_over_loading = true;
        StartRoutine(GameOverRoutine());
    }

    public void EnableNextGame()
    {
        if (Is_game_over_loading)
        {
            return;
        }

        Is_game_over_loading = true;
        StartRoutine(NextGameRoutine());
    }

    /// <summary>Pauses (false) or frees (true) every car's weapon on the board.</summary>
    public void RefreshStateShooter(bool enabled)
    {
        for (var x = 0; x < _ItemNode.Length; x++)
        {
            var column = _ItemNode[x];
            for (var y = 0; y < column.Length; y++)
            {
                column[y]?.SetStatePause(enabled, false);
            }
        }
    }

    private IEnumerator GameOverRoutine()
    {
        RefreshStateShooter(false);
        var spawner = EnemyManager.Instance;
        if (spawner is not null)
        {
            spawner.RemoveLevel();
            spawner.IsReady = false;
        }

        yield return null;

        var lost = PlayerData.Coins * GameOverLostPercent / 100;
        var lostUnit = PlayerData.CoinUnit;
        Helper.FixNumber(ref lost, ref lostUnit);
        Helper.MinusValue(PlayerData.Coins, PlayerData.CoinUnit, lost, lostUnit, out PlayerData.Coins, out PlayerData.CoinUnit);
        PlayerData.SaveCoins();
        ActionManagerExtension.PostActionEvent(this, ActionEnums.ActionID.RefreshUICoins, null);
        LastGameOverLost = (lost, lostUnit);

        var hud = UIGameManager.Instance;
        if (hud is not null)
        {
            var title = ApplicationLanguage.Format("Text_description_wave_failed", PlayerData.LevelRound);
            var description = ApplicationLanguage.Format("Text_description_wave_lost", GameOverLostPercent,
                CombatText.Format(_lostBuffer, lost, lostUnit));
            yield return hud.EnableGameOver(title, description);
        }

        yield return null;

        PlayerData.LevelRound = Math.Max(PlayerData.HighLevelRound - 1, 1);
        PlayerData.SaveLevelRound();
        yield return NextGameRoutine();
        Is_game_over_loading = false;
    }

    private IEnumerator NextGameRoutine()
    {
        RefreshStateShooter(false);
        yield return null;

        var spawner = EnemyManager.Instance;
        if (spawner is not null)
        {
            spawner.IsReady = false;
        }

        var hud = UIGameManager.Instance;
        if (hud is not null)
        {
            yield return hud.EnableNewWave(ApplicationLanguage.Format("Text_description_new_wave", PlayerData.LevelRound));
        }

        yield return null;

        spawner = EnemyManager.Instance;
        spawner?.ReloadLevel(PlayerData.LevelRound);
        if (spawner is not null)
        {
            spawner.IsReady = true;
        }

        RefreshStateShooter(true);
        Is_game_over_loading = false;
    }

    /// <summary>The coins the last game over took (value, unit).</summary>
    public (double Value, int Unit) LastGameOverLost { get; private set; }
}
