/*
 * Registers the board's short sound effects and its background music, which are put together in
 * code from lists of notes. BoardScene.Build calls Register while it sets up the scene. Effects go
 * to AddOnce, each as a sound id with a lambda that holds its recipe, while a static flag keeps
 * the music to one registration. BackgroundLoop works out the music's notes from a table of bass
 * roots and a chord pattern.
 */
using Tollvane.Engine.Audio;
using static Tollvane.Content.Common.SoundClips;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Content.Board;

/// <summary>The board's sounds, synthesised once: pops, whooshes, chimes and coin clinks, one clip per sound id.</summary>
public static class BoardSounds
{
    /// <summary>
    /// Static, so it outlives a scene: when the board is built again, Register skips both the
    /// mixing of the loop and RegisterMusic.
    /// </summary>
    private static bool s_musicRegistered;

    /// <summary>Registers every board clip that is not registered yet.</summary>
    public static void Register()
    {
        // A SynthNote begins with its start and its length, and the number after Mix's name is the
        // clip's length. The last note here ends at 0.16 + 0.38 = 0.54, inside the 0.55 clip; keep
        // that sum in range when changing a note.
        AddOnce(AudioEnums.SoundId.MergeCompleted, () => SoundSynth.Mix("merge", 0.55f,
        [
            new SynthNote(0f, 0.12f, SoundSynth.Note(3), Waveform.Triangle, 0.35f, SoundSynth.Note(10), Decay: 10f),
            new SynthNote(0.08f, 0.45f, SoundSynth.Note(15), Waveform.Sine, 0.3f, Decay: 5f),
            new SynthNote(0.12f, 0.4f, SoundSynth.Note(19), Waveform.Sine, 0.22f, Decay: 5f),
            new SynthNote(0.16f, 0.38f, SoundSynth.Note(22), Waveform.Sine, 0.18f, Decay: 6f),
        ]));
        AddOnce(AudioEnums.SoundId.BoxOpen, () => SoundSynth.Mix("box-open", 0.4f,
        [
            new SynthNote(0f, 0.12f, 0f, Waveform.Noise, 0.35f, Attack: 0.001f, Decay: 24f),
            new SynthNote(0f, 0.16f, 220f, Waveform.Square, 0.12f, 110f, Decay: 18f),
            new SynthNote(0.06f, 0.34f, SoundSynth.Note(12), Waveform.Sine, 0.25f, SoundSynth.Note(19), Decay: 7f),
        ]));
        AddOnce(AudioEnums.SoundId.BoxAppear, () => SoundSynth.Mix("box-land", 0.22f,
        [
            new SynthNote(0f, 0.2f, 150f, Waveform.Sine, 0.45f, 70f, 0.001f, 16f),
            new SynthNote(0f, 0.05f, 0f, Waveform.Noise, 0.18f, Attack: 0.001f, Decay: 60f),
        ]));
        AddOnce(AudioEnums.SoundId.Backward, () => SoundSynth.Mix("whoosh", 0.18f,
        [
            new SynthNote(0f, 0.18f, 0f, Waveform.Noise, 0.14f, Attack: 0.03f, Decay: 14f),
            new SynthNote(0f, 0.12f, 520f, Waveform.Triangle, 0.18f, 300f, Decay: 20f),
        ]));
        AddOnce(AudioEnums.SoundId.PutItemsBack, () => SoundSynth.Click("put", 900f, 0.35f));
        AddOnce(AudioEnums.SoundId.TapOnItem, () => SoundSynth.Mix("tap", 0.12f,
        [
            new SynthNote(0f, 0.1f, SoundSynth.Note(14), Waveform.Triangle, 0.3f, SoundSynth.Note(21), Decay: 22f),
        ]));
        AddOnce(AudioEnums.SoundId.Coins, () => SoundSynth.Mix("coin", 0.25f,
        [
            new SynthNote(0f, 0.08f, SoundSynth.Note(26), Waveform.Square, 0.12f, Decay: 25f),
            new SynthNote(0.05f, 0.2f, SoundSynth.Note(31), Waveform.Square, 0.12f, Decay: 14f),
        ]));
        AddOnce(AudioEnums.SoundId.Stars, () => SoundSynth.Chime("stars", [SoundSynth.Note(24), SoundSynth.Note(28), SoundSynth.Note(31), SoundSynth.Note(36)], 0.05f, 0.35f, 0.22f));
        AddOnce(AudioEnums.SoundId.ItemTouchTalk, () => SoundSynth.Mix("chirp", 0.2f,
        [
            new SynthNote(0f, 0.08f, SoundSynth.Note(17), Waveform.Triangle, 0.22f, SoundSynth.Note(24), Decay: 18f),
            new SynthNote(0.09f, 0.1f, SoundSynth.Note(22), Waveform.Triangle, 0.2f, SoundSynth.Note(15), Decay: 18f),
        ]));
        if (!s_musicRegistered)
        {
            s_musicRegistered = true;
            Audio.RegisterMusic((int)AudioEnums.MusicId.Background, BackgroundLoop());
        }
    }

    // A calm eight-bar loop: a plucked bass walking under a soft arpeggio.
    private static AudioClip BackgroundLoop()
    {
        const float beat = 0.3f;
        int[] roots = [-21, -17, -19, -24];
        // Offsets from the bar's root, one per beat. The count must stay at eight, since the bar
        // start and the total length both assume eight beats.
        int[] chord = [0, 7, 12, 16, 12, 7, 4, 7];
        var notes = new List<SynthNote>();
        for (var bar = 0; bar < 8; bar++)
        {
            // Four roots serve eight bars, so the progression plays twice: bar 5 takes roots[1],
            // -17, and starts at 5 * 0.3 * 8 = 12.
            var root = roots[bar % roots.Length];
            var start = bar * beat * 8f;
            notes.Add(new SynthNote(start, beat * 3.5f, SoundSynth.Note(root), Waveform.Triangle, 0.16f, Decay: 2.5f));
            notes.Add(new SynthNote(start + (beat * 4f), beat * 3.5f, SoundSynth.Note(root + 7), Waveform.Triangle, 0.12f, Decay: 2.5f));
            for (var i = 0; i < chord.Length; i++)
            {
                // Each note lasts 1.6 beats but the next starts after one, so neighbours overlap
                // and the line sounds joined. In bar 0, i = 3 gives pitch -21 + 24 + 16 = 19 at
                // 0.9.
                notes.Add(new SynthNote(start + (i * beat), beat * 1.6f, SoundSynth.Note(root + 24 + chord[i]), Waveform.Sine, 0.07f, Decay: 4f));
            }
        }

        return SoundSynth.Mix("board-loop", 8 * 8 * beat, notes.ToArray());
    }
}
