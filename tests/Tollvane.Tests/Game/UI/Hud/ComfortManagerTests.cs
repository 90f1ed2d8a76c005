/*
 * Tests the comfort dialog through a hosted HUD: ComfortDialog.Build creates it, after which
 * ComfortManager.Instance is available and EnableHud opens it. Presses and keys only show their
 * effect once the host has run frames, so the tests step it before asserting. The volume test
 * needs no HUD and reads Contains directly.
 */
using Tollvane.Content.Hud;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Tests.Game.Board;

namespace Tollvane.Tests.Game.UI.Hud;

[Collection(StaticStateCollection.Name)]
public sealed class ComfortManagerTests
{
    [Fact]
    public void TheNotationButtonRewritesTheCountersAndTheChoicesStayWithinTheirRanges()
    {
        using var hud = new HudHost(seed: () =>
        {
            Preferences.SetString(PlayerData.KeyCoins, "28592");
            Preferences.SetInt(PlayerData.KeyCoinsUnit, 2);
        });
        ComfortDialog.Build(BoardHost.Tables.Unit);
        hud.Host.RunFor(1.0);
        var comfort = ComfortManager.Instance!;
        comfort.EnableHud();

        comfort.NextNotation();
        hud.Host.RunFor(0.5);

        Assert.Equal(NumberNotation.Short, Contains.Notation);
        // The seeded 28592 in unit 2 (M) is shown one unit higher: 28592M is 28.592B, rounded to
        // one decimal.
        Assert.Equal("$28.6B", UIGameManager.Instance!._TextCoins!.text);
        Assert.Equal("Short", comfort._UiComfortManager!._TextNotation!.text);
        Assert.Contains("B = 1e9", comfort._UiComfortManager._TextLegend!.text);

        // Both volumes start at their default of 100. Fifteen steps are more than enough to bring
        // sound down to 0, where it must stop, while music is already at its upper limit and must
        // stay there.
        for (var i = 0; i < 15; i++)
        {
            comfort.ChangeSoundVolume(-ComfortManager.VolumeStep);
            comfort.ChangeMusicVolume(ComfortManager.VolumeStep);
        }

        Assert.Equal((0, 100), (Contains.SoundVolume, Contains.MusicVolume));
        // The change has to reach the audio engine too, not just the stored setting.
        Assert.Equal(0f, Engine.Audio.Audio.soundVolume);
    }

    [Fact]
    public void ThePathFieldTakesAPressAndATypedNameThatImportReads()
    {
        using var hud = new HudHost();
        ComfortDialog.Build(BoardHost.Tables.Unit);
        var comfort = ComfortManager.Instance!;
        comfort.EnableHud();
        hud.Host.StepFrame();
        var field = comfort._UiComfortManager!._InputPath!;

        hud.Economy.TapUi(field);
        Assert.True(field.isFocused);
        // Backspace is held for six seconds so that key repeat empties the field; text left over
        // would join the typed name and fail the exact match below.
        hud.Host.Platform.QueueKey(Engine.Inputs.KeyCode.Backspace, true);
        hud.Host.RunFor(6);
        hud.Host.Platform.QueueKey(Engine.Inputs.KeyCode.Backspace, false);
        hud.Host.Platform.QueueText("moved.json");
        hud.Host.StepFrame();
        Assert.Equal("moved.json", field.text);

        hud.Press("Import");
        // A bare file name is resolved to a path inside a folder, hence the separator before it;
        // the final point ends the status sentence.
        Assert.EndsWith(Path.DirectorySeparatorChar + "moved.json.", comfort._UiComfortManager._TextSaveStatus!.text);
    }

    /// <summary>
    /// The valid range is 0 to 100. A value outside it is replaced by the default, not moved to the
    /// nearest limit: -5 reads as 100, where clamping would give 0.
    /// </summary>
    [Theory]
    [InlineData(Contains.KeySoundVolume, -5)]
    [InlineData(Contains.KeySoundVolume, 101)]
    [InlineData(Contains.KeyMusicVolume, 1000)]
    public void AStoredVolumeOutOfRangeReadsAsItsDefault(string key, int stored)
    {
        using var state = new Online.Core.CloudTestState();
        Preferences.SetInt(key, stored);

        Assert.Equal(100, key == Contains.KeySoundVolume ? Contains.SoundVolume : Contains.MusicVolume);
    }
}
