/*
 * Covers the edges of the tutorial: the coins granted at its start, a restart part-way, a full
 * yard, a hint with nothing to point at, and the idle timer. The first three tests run the whole
 * game through TutorialPlayer and use its Distract hook to stop or watch the run. The last two put
 * a TutorialManager with only a hand onto a BoardHost, so a single hint can be tried without the
 * guided sequence.
 */
using System.Globalization;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Storage;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;
using Tollvane.Game.UI.Tutorial;
using Tollvane.Scenes;
using Tollvane.Tests.Game.Board;

namespace Tollvane.Tests.Game.UI.Tutorial;

/// <summary>The first tutorial's start, a restart part-way, the buy step without a target, and the idle hints.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class TutorialStepTests
{
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(5000, 5000)]
    public void The_first_tutorial_tops_coins_up_to_1000_and_keeps_more(int stored, double shown)
    {
        // The seed runs before the scene loads, so the tutorial already finds the stored coins
        // when it starts: 0 is raised to 1000, while 5000 stays.
        using var player = new TutorialPlayer(() => Preferences.SetString(PlayerData.KeyCoins, stored.ToString(CultureInfo.InvariantCulture)));

        Assert.Equal(shown, PlayerData.Coins);
        Assert.Equal(TutorialEnums.TutorialId.HowToPlayGame, TutorialPlayer.Tutorial._TutorialId);
    }

    [Fact]
    public void A_restart_mid_tutorial_begins_again_with_the_first_message()
    {
        using var player = new TutorialPlayer();
        // Returning true makes PlayThrough skip its own move, so after two recorded moves the
        // player stands idle until the 60 s limit ends the run.
        player.Distract = p => p.Moves.Count >= 2; // stop after two buys
        player.PlayThrough(60);
        Assert.False(TutorialPlayer.IsDone);

        SceneManager.LoadScene("Scene-Dev");
        var t = TutorialPlayer.Tutorial;
        // Waits up to 10 s of game time for the first message. The manager is fetched again on
        // each pass, because reloading the scene can put another instance in its place.
        for (var i = 0; i < 100 && t._TextMessageDisplay!.text.Length == 0; i++)
        {
            player.Host.RunFor(0.1);
            TutorialPlayer.CloseDialogs(); // the offline reward of the second start
            t = TutorialPlayer.Tutorial;
        }

        Assert.Equal(TutorialEnums.TutorialId.HowToPlayGame, t._TutorialId);
        Assert.True(t._IsShowingMessage);
        Assert.Equal(ApplicationLanguageText("Text_description_welcome_racer"), t._TextMessageDisplay!.text);
        Assert.False(t.IsHandShown);
    }

    [Fact]
    public void With_the_yard_full_before_the_last_buy_the_message_says_to_merge_and_the_tutorial_ends()
    {
        using var player = new TutorialPlayer();
        var speedUp = ApplicationLanguageText("Text_description_tutorial_speed_up");
        var messages = new List<string>();
        // This hook only watches and fills the yard; it returns false, so the player goes on
        // making its normal moves.
        player.Distract = p =>
        {
            var text = TutorialPlayer.Tutorial._TextMessageDisplay!.text;
            // The text is read many times while one message is up, so it is stored only when it
            // differs from the last one kept.
            if (text.Length > 0 && (messages.Count == 0 || messages[^1] != text))
            {
                messages.Add(text);
            }

            // Free crates land in every open cell while the player reads about the speed-up.
            var board = Tollvane.Game.Board.GameManager.Instance!;
            // Filling waits for the speed-up message, because the earlier buys and the merge still
            // need free cells. The loop ends when the grid reports none left.
            while (text == speedUp && board.IsFreeIndexGrid())
            {
                var (x, y) = board.GetFreeIndexGrid();
                board.SpawnBox(1, x, y, 0);
            }

            return false;
        };

        player.PlayThrough();

        Assert.True(TutorialPlayer.IsDone);
        Assert.Contains(ApplicationLanguageText("Text_description_tutorial_start_game_full"), messages);
        Assert.DoesNotContain(ApplicationLanguageText("Text_description_tutorial_start_game"), messages);
    }

    [Theory]
    [InlineData(true)] // a full board
    [InlineData(false)] // no HUD to point at
    public void A_buy_hint_without_its_target_ends_at_once(bool fullBoard)
    {
        using var board = new BoardHost(seed: fullBoard ? FillBoard : null);
        if (!fullBoard)
        {
            Engine.Scenes.Object.Destroy(Tollvane.Game.UI.Hud.UIGameManager.Instance!.gameObject);
        }

        var tutorial = new GameObject("Tutorial").AddComponent<TutorialManager>();
        tutorial._TransformHand = new GameObject("Hand").transform;
        tutorial._TransformHand.gameObject.SetActive(false);
        board.Host.StepFrame();

        tutorial.ExecuteTutorial(TutorialEnums.TutorialId.HowToTouchBox);
        board.Host.RunFor(0.6);

        Assert.Equal(TutorialEnums.TutorialId.None, tutorial._TutorialId);
        Assert.False(tutorial.IsHandShown);
        // Both cases end the hint, but they are told apart in the log: a full board is a normal
        // outcome and logs nothing, while the missing HUD logs one tutorial line.
        Assert.Equal(fullBoard ? 0 : 1, board.Host.LogSink.Count("[TLV][Tutorial]"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // a touch at 11 s starts the count again
    public void An_idle_hint_comes_after_12_seconds_without_a_touch(bool touchAt11, bool hintAt13)
    {
        using var board = new BoardHost();
        var holder = new GameObject("Tutorial");
        // The holder stays inactive until the hand is assigned, so the manager does not become
        // active without it.
        holder.SetActive(false);
        var tutorial = holder.AddComponent<TutorialManager>();
        tutorial._TransformHand = new GameObject("Hand").transform;
        tutorial._TransformHand.gameObject.SetActive(false);
        holder.SetActive(true);
        // A fixed seed makes any random choice behind the hint the same on each run.
        Engine.Randomness.Rng.Seed(3);

        board.Host.RunFor(11.0);
        if (touchAt11)
        {
            board.Host.Tap(new System.Numerics.Vector3(0f, 30f, 0f));
        }

        // This brings the clock to 13.5 s, past the 12 s limit. With the touch at 11 s only about
        // 2.5 s have been idle, so no hint is due.
        board.Host.RunFor(2.5);
        Assert.Equal(hintAt13, tutorial._TutorialId != TutorialEnums.TutorialId.None);
    }

    private static void FillBoard()
    {
        var cells = new List<(int, int, int, int)>();
        for (var y = 0; y < 5; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                // Gives each row its own pair of values, alternating along x, so no two cells side
                // by side or one above the other match. Row 0 reads 1, 2, 1, 2, row 1 reads 4, 3,
                // 4, 3, and row 4 reads 9, 10, 9, 10.
                cells.Add((x, y, 1 + ((x + y) % 2) + (2 * y), -1));
            }
        }

        BoardHost.SeedRecord([.. cells]);
    }

    private static string ApplicationLanguageText(string name) => Tollvane.Game.Core.ApplicationLanguage.GetText(name);
}
