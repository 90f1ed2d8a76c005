/*
 * Registers seven synthesised clips, one per combat sound id. Each entry hands AddOnce a lambda,
 * so the mixing for a clip happens only if that lambda is called, and calling Register again
 * leaves existing clips in place. CombatScene.Build runs it before it builds the pools and the
 * spawner. The clips follow one recipe: a noise voice for the crack or hiss, layered with one or
 * more pitched voices for the body.
 */
using Tollvane.Engine.Audio;
using static Tollvane.Content.Common.SoundClips;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Content.Combat;

/// <summary>The battlefield's sounds, synthesised once: shots, hits, bursts, blasts and the rocket boom.</summary>
public static class CombatSounds
{
    /// <summary>Registers every combat clip that is not registered yet.</summary>
    public static void Register()
    {
        AddOnce(AudioEnums.SoundId.Shoot, () => SoundSynth.Mix("shoot", 0.09f,
        [
            new SynthNote(0f, 0.07f, 1400f, Waveform.Square, 0.07f, 500f, 0.001f, 40f),
            new SynthNote(0f, 0.04f, 0f, Waveform.Noise, 0.05f, Attack: 0.001f, Decay: 70f),
        ]));
        // Noise voices pass 0 where pitched voices pass a frequency and leave out the second
        // pitch, which is why Attack and Decay are named there and positional in the full calls.
        AddOnce(AudioEnums.SoundId.FxHitEnemy, () => SoundSynth.Mix("hit", 0.08f,
        [
            new SynthNote(0f, 0.06f, 320f, Waveform.Triangle, 0.12f, 160f, 0.001f, 45f),
            new SynthNote(0f, 0.03f, 0f, Waveform.Noise, 0.06f, Attack: 0.001f, Decay: 90f),
        ]));
        AddOnce(AudioEnums.SoundId.FxVirusEnemyExplode, () => SoundSynth.Mix("virus-pop", 0.3f,
        [
            new SynthNote(0f, 0.18f, 600f, Waveform.Sine, 0.3f, 180f, 0.001f, 14f),
            new SynthNote(0.02f, 0.2f, 0f, Waveform.Noise, 0.12f, Attack: 0.001f, Decay: 22f),
        ]));
        AddOnce(AudioEnums.SoundId.FxRockEnemyExplode, () => SoundSynth.Mix("rock-crack", 0.4f,
        [
            new SynthNote(0f, 0.3f, 0f, Waveform.Noise, 0.3f, Attack: 0.001f, Decay: 12f),
            new SynthNote(0f, 0.25f, 110f, Waveform.Triangle, 0.3f, 55f, 0.001f, 10f),
        ]));
        AddOnce(AudioEnums.SoundId.FxTrapEnemyExplode, () => SoundSynth.Mix("trap-blast", 0.55f,
        [
            new SynthNote(0f, 0.45f, 0f, Waveform.Noise, 0.38f, Attack: 0.001f, Decay: 8f),
            new SynthNote(0f, 0.4f, 90f, Waveform.Sine, 0.4f, 40f, 0.001f, 7f),
            new SynthNote(0.03f, 0.12f, 900f, Waveform.Square, 0.06f, 300f, Decay: 30f),
        ]));
        // The longest mix: the two Note voices start at 0.1 and 0.2 and last 0.6, so they end at
        // 0.7 and 0.8, inside the clip's 1.1. A longer or later voice needs a longer clip.
        AddOnce(AudioEnums.SoundId.FxBossEnemyExplode, () => SoundSynth.Mix("boss-blast", 1.1f,
        [
            new SynthNote(0f, 0.9f, 0f, Waveform.Noise, 0.4f, Attack: 0.002f, Decay: 4f),
            new SynthNote(0f, 0.8f, 70f, Waveform.Sine, 0.45f, 30f, 0.002f, 3.5f),
            new SynthNote(0.1f, 0.6f, SoundSynth.Note(7), Waveform.Triangle, 0.15f, SoundSynth.Note(19), Decay: 4f),
            new SynthNote(0.2f, 0.6f, SoundSynth.Note(14), Waveform.Triangle, 0.12f, Decay: 4f),
        ]));
        AddOnce(AudioEnums.SoundId.FxRocketExplode, () => SoundSynth.Mix("rocket-boom", 0.6f,
        [
            new SynthNote(0f, 0.5f, 0f, Waveform.Noise, 0.35f, Attack: 0.001f, Decay: 7f),
            new SynthNote(0f, 0.45f, 120f, Waveform.Sine, 0.35f, 45f, 0.001f, 6f),
        ]));
    }
}
