/*
 * Gives the interface's sound ids their clips, each built from a short list of synthesised notes.
 * Register runs four private groups, and each entry hands AddOnce an id with a lambda that makes
 * the clip, so no mixing happens until AddOnce calls that lambda. Layered effects go through
 * SoundSynth.Mix, where each note carries its own start and length; plain runs of notes go through
 * SoundSynth.Chime. The class holds no state of its own.
 */
using Tollvane.Engine.Audio;
using static Tollvane.Content.Common.SoundClips;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Content.Hud;

/// <summary>The interface's sounds, synthesised once: button taps, pop-ups, rewards, level-ups and the wheel.</summary>
public static class InterfaceSounds
{
    /// <summary>Registers every interface clip that is not registered yet.</summary>
    public static void Register()
    {
        // The four groups share no sound id and read nothing from one another, so their order is
        // free. An id listed in two groups would keep the clip of the group that runs first.
        RegisterTaps();
        RegisterPopUps();
        RegisterRewards();
        RegisterFanfares();
    }

    private static void RegisterTaps()
    {
        // The pitched note lasts 0.06 and moves from Note(19) to Note(12) under a noise tick of
        // 0.02. Both end inside the clip's 0.08; a note made longer than that needs a longer clip
        // as well.
        AddOnce(AudioEnums.SoundId.TapOnButton, () => SoundSynth.Mix("button", 0.08f,
        [
            new SynthNote(0f, 0.06f, SoundSynth.Note(19), Waveform.Triangle, 0.26f, SoundSynth.Note(12), 0.001f, 40f),
            new SynthNote(0f, 0.02f, 0f, Waveform.Noise, 0.06f, Attack: 0.001f, Decay: 120f),
        ]));
        // Noise layers pass 0 where the others pass a pitch. The triangle note enters at 0.02,
        // just after the knock, and ends at 0.12 of the clip's 0.14.
        AddOnce(AudioEnums.SoundId.TapOnCraft, () => SoundSynth.Mix("craft-tap", 0.14f,
        [
            new SynthNote(0f, 0.05f, 0f, Waveform.Noise, 0.16f, Attack: 0.001f, Decay: 70f),
            new SynthNote(0f, 0.12f, 260f, Waveform.Square, 0.1f, 180f, 0.001f, 28f),
            new SynthNote(0.02f, 0.1f, SoundSynth.Note(10), Waveform.Triangle, 0.18f, Decay: 26f),
        ]));
        AddOnce(AudioEnums.SoundId.BalloonClick, () => SoundSynth.Mix("balloon-pop", 0.16f,
        [
            new SynthNote(0f, 0.06f, 0f, Waveform.Noise, 0.3f, Attack: 0.001f, Decay: 55f),
            new SynthNote(0f, 0.12f, 900f, Waveform.Sine, 0.22f, 300f, 0.001f, 24f),
        ]));
        // The slower attacks, 0.05 and 0.02 against 0.001 in the taps, let the sound swell in,
        // while the triangle climbs from 300 to 900 over 0.45.
        AddOnce(AudioEnums.SoundId.ClickSpin, () => SoundSynth.Mix("spin", 0.5f,
        [
            new SynthNote(0f, 0.45f, 0f, Waveform.Noise, 0.1f, Attack: 0.05f, Decay: 6f),
            new SynthNote(0f, 0.45f, 300f, Waveform.Triangle, 0.16f, 900f, 0.02f, 5f),
        ]));
        // The second note starts at 0.05, before the first ends at 0.06, so the two join without a
        // gap; it ends at 0.21 of 0.22.
        AddOnce(AudioEnums.SoundId.PutItemsEarning, () => SoundSynth.Mix("put-earning", 0.22f,
        [
            new SynthNote(0f, 0.06f, 700f, Waveform.Triangle, 0.28f, 450f, 0.001f, 40f),
            new SynthNote(0.05f, 0.16f, SoundSynth.Note(24), Waveform.Sine, 0.16f, Decay: 16f),
        ]));
    }

    private static void RegisterPopUps()
    {
        AddOnce(AudioEnums.SoundId.PopUpAppear, () => SoundSynth.Mix("pop-up", 0.2f,
        [
            new SynthNote(0f, 0.16f, SoundSynth.Note(7), Waveform.Sine, 0.3f, SoundSynth.Note(19), 0.002f, 14f),
        ]));
        AddOnce(AudioEnums.SoundId.DialogAppear, () => SoundSynth.Mix("dialog", 0.3f,
        [
            new SynthNote(0f, 0.14f, 0f, Waveform.Noise, 0.06f, Attack: 0.04f, Decay: 18f),
            new SynthNote(0f, 0.24f, SoundSynth.Note(3), Waveform.Sine, 0.26f, SoundSynth.Note(15), 0.005f, 10f),
        ]));
        AddOnce(AudioEnums.SoundId.ChatBoxAppear, () => SoundSynth.Mix("chat-box", 0.24f,
        [
            new SynthNote(0f, 0.1f, SoundSynth.Note(12), Waveform.Triangle, 0.2f, Decay: 18f),
            new SynthNote(0.08f, 0.14f, SoundSynth.Note(19), Waveform.Triangle, 0.2f, Decay: 16f),
        ]));
        // The notes are listed in playing order, not sorted by pitch: 16 follows 19 on purpose of
        // the tune, so sorting them would change the melody.
        AddOnce(AudioEnums.SoundId.WelcomeBackDialog, () => SoundSynth.Chime("welcome-back",
            [SoundSynth.Note(12), SoundSynth.Note(19), SoundSynth.Note(16), SoundSynth.Note(24)], 0.1f, 0.5f, 0.22f));
        AddOnce(AudioEnums.SoundId.LuckyRewardAppear, () => SoundSynth.Chime("lucky-reward",
            [SoundSynth.Note(19), SoundSynth.Note(23), SoundSynth.Note(26), SoundSynth.Note(31)], 0.06f, 0.45f, 0.2f));
    }

    private static void RegisterRewards()
    {
        // After the noise burst the square notes enter at 0.03, 0.1 and 0.18, and the last rings
        // to 0.48 of the clip's 0.5.
        AddOnce(AudioEnums.SoundId.ExploseGold, () => SoundSynth.Mix("gold-burst", 0.5f,
        [
            new SynthNote(0f, 0.12f, 0f, Waveform.Noise, 0.2f, Attack: 0.001f, Decay: 30f),
            new SynthNote(0.03f, 0.1f, SoundSynth.Note(26), Waveform.Square, 0.1f, Decay: 24f),
            new SynthNote(0.1f, 0.12f, SoundSynth.Note(31), Waveform.Square, 0.1f, Decay: 22f),
            new SynthNote(0.18f, 0.3f, SoundSynth.Note(33), Waveform.Square, 0.09f, Decay: 12f),
        ]));
        AddOnce(AudioEnums.SoundId.Diamonds, () => SoundSynth.Chime("diamonds",
            [SoundSynth.Note(28), SoundSynth.Note(35), SoundSynth.Note(40)], 0.05f, 0.4f, 0.18f));
        // Notes start 0.1 apart and last 0.08, which leaves a gap of 0.02 between them. The last
        // one ends at 0.3 + 0.3 = 0.6, exactly the clip's length, so it can't grow without the
        // clip.
        AddOnce(AudioEnums.SoundId.OfflineGetCoins, () => SoundSynth.Mix("offline-coins", 0.6f,
        [
            new SynthNote(0f, 0.08f, SoundSynth.Note(26), Waveform.Square, 0.1f, Decay: 25f),
            new SynthNote(0.1f, 0.08f, SoundSynth.Note(29), Waveform.Square, 0.1f, Decay: 25f),
            new SynthNote(0.2f, 0.08f, SoundSynth.Note(26), Waveform.Square, 0.1f, Decay: 25f),
            new SynthNote(0.3f, 0.3f, SoundSynth.Note(33), Waveform.Square, 0.1f, Decay: 10f),
        ]));
        AddOnce(AudioEnums.SoundId.ClaimReward, () => SoundSynth.Mix("claim", 0.45f,
        [
            new SynthNote(0f, 0.1f, SoundSynth.Note(12), Waveform.Triangle, 0.26f, Decay: 16f),
            new SynthNote(0.08f, 0.35f, SoundSynth.Note(24), Waveform.Sine, 0.24f, Decay: 7f),
            new SynthNote(0.08f, 0.2f, SoundSynth.Note(31), Waveform.Square, 0.07f, Decay: 14f),
        ]));
        // The sine layers enter at 0.05, 0.15 and 0.25 and overlap into a chord; the latest ends
        // at 0.25 + 0.5 = 0.75, within 0.8.
        AddOnce(AudioEnums.SoundId.NewItems, () => SoundSynth.Mix("new-item", 0.8f,
        [
            new SynthNote(0f, 0.4f, 0f, Waveform.Noise, 0.06f, Attack: 0.15f, Decay: 6f),
            new SynthNote(0.05f, 0.6f, SoundSynth.Note(12), Waveform.Sine, 0.22f, Decay: 4f),
            new SynthNote(0.15f, 0.55f, SoundSynth.Note(19), Waveform.Sine, 0.2f, Decay: 4f),
            new SynthNote(0.25f, 0.5f, SoundSynth.Note(28), Waveform.Sine, 0.18f, Decay: 4f),
            new SynthNote(0.25f, 0.3f, SoundSynth.Note(40), Waveform.Sine, 0.04f, Decay: 10f),
        ]));
    }

    private static void RegisterFanfares()
    {
        AddOnce(AudioEnums.SoundId.UpgradeLevelUp, () => SoundSynth.Mix("upgrade", 0.5f,
        [
            new SynthNote(0f, 0.3f, SoundSynth.Note(7), Waveform.Triangle, 0.24f, SoundSynth.Note(19), Decay: 8f),
            new SynthNote(0.15f, 0.35f, SoundSynth.Note(24), Waveform.Sine, 0.2f, Decay: 8f),
        ]));
        // The first three notes start 0.12 apart but last 0.14, so each overlaps the next by 0.02.
        // The closing pair starts together at 0.36 and ends at 0.96, inside the clip's 1.
        AddOnce(AudioEnums.SoundId.PlayerLevelUp, () => SoundSynth.Mix("level-up", 1f,
        [
            new SynthNote(0f, 0.14f, SoundSynth.Note(3), Waveform.Square, 0.1f, Decay: 12f),
            new SynthNote(0.12f, 0.14f, SoundSynth.Note(7), Waveform.Square, 0.1f, Decay: 12f),
            new SynthNote(0.24f, 0.14f, SoundSynth.Note(10), Waveform.Square, 0.1f, Decay: 12f),
            new SynthNote(0.36f, 0.6f, SoundSynth.Note(15), Waveform.Square, 0.1f, Decay: 4f),
            new SynthNote(0.36f, 0.6f, SoundSynth.Note(22), Waveform.Sine, 0.2f, Decay: 4f),
        ]));
        AddOnce(AudioEnums.SoundId.NoticeMissionCompleted, () => SoundSynth.Chime("mission-done",
            [SoundSynth.Note(15), SoundSynth.Note(22), SoundSynth.Note(27)], 0.09f, 0.5f, 0.24f));
    }
}
