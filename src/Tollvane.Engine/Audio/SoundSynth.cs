namespace Tollvane.Engine.Audio;

/// <summary>
/// Makes clips in code: tones, clicks, chimes, noise bursts, and mixes of notes for jingles and music loops.
/// </summary>
public static class SoundSynth
{
    /// <summary>The frequency of a note <paramref name="semitones"/> above (or below) A4 = 440 Hz.</summary>
    public static float Note(int semitones) => 440f * MathF.Pow(2f, semitones / 12f);

    /// <summary>A single tone with a soft attack and an exponential fade.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, float decay = 6f) =>
        Mix(name, seconds, [new SynthNote(0f, seconds, frequency, wave, volume, Decay: decay)]);

    /// <summary>A short percussive tick, for taps and buttons.</summary>
    public static AudioClip Click(string name, float frequency = 1800f, float volume = 0.4f) =>
        Mix(name, 0.05f,
        [
            new SynthNote(0f, 0.05f, frequency, Waveform.Triangle, volume, frequency * 0.5f, 0.001f, 60f),
            new SynthNote(0f, 0.02f, 0f, Waveform.Noise, volume * 0.25f, Attack: 0.001f, Decay: 120f),
        ]);

    /// <summary>Bell-like notes one after another (an arpeggio), each ringing on under the next.</summary>
    public static AudioClip Chime(string name, ReadOnlySpan<float> frequencies, float step = 0.08f, float ring = 0.6f, float volume = 0.35f)
    {
        var notes = new SynthNote[frequencies.Length * 2];
        for (var i = 0; i < frequencies.Length; i++)
        {
            var start = i * step;
            notes[i * 2] = new SynthNote(start, ring, frequencies[i], Waveform.Sine, volume, Decay: 5f);

            // A quiet partial two octaves up gives the metallic shimmer of a bell.
            notes[(i * 2) + 1] = new SynthNote(start, ring * 0.5f, frequencies[i] * 4f, Waveform.Sine, volume * 0.15f, Decay: 12f);
        }

        return Mix(name, ((frequencies.Length - 1) * step) + ring, notes);
    }

    /// <summary>A burst of noise shaped by a falling tone, for hits and explosions.</summary>
    public static AudioClip Burst(string name, float seconds = 0.35f, float frequency = 140f, float volume = 0.5f) =>
        Mix(name, seconds,
        [
            new SynthNote(0f, seconds, 0f, Waveform.Noise, volume, Attack: 0.002f, Decay: 9f),
            new SynthNote(0f, seconds, frequency, Waveform.Sine, volume * 0.8f, frequency * 0.35f, 0.002f, 7f),
        ]);

    /// <summary>Mixes the notes into one clip of <paramref name="seconds"/>, soft-clipped so loud mixes never wrap.</summary>
    public static AudioClip Mix(string name, float seconds, ReadOnlySpan<SynthNote> notes, int sampleRate = AudioClip.DefaultSampleRate)
    {
        if (!(seconds > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"The clip '{name}' needs a positive length.");
        }

        var buffer = new float[Math.Max(1, (int)(seconds * sampleRate))];

        // Noise comes from its own seeded generator: a sound must not move the game's shared random source.
        var noise = new Random(name.Length * 7919);
        foreach (var note in notes)
        {
            Render(buffer, note, sampleRate, noise);
        }

        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(buffer[i]);
        }

        return new AudioClip(name, buffer, sampleRate);
    }

    private static void Render(float[] buffer, SynthNote note, int sampleRate, Random noise)
    {
        var first = (int)(note.Start * sampleRate);
        var count = (int)(note.Duration * sampleRate);
        var phase = 0.0;
        var endFrequency = note.EndFrequency > 0f ? note.EndFrequency : note.Frequency;
        var release = Math.Min(count, (int)(0.01f * sampleRate));
        for (var i = 0; i < count && first + i < buffer.Length; i++)
        {
            if (first + i < 0)
            {
                continue;
            }

            var t = (float)i / sampleRate;
            var progress = count <= 1 ? 0f : (float)i / (count - 1);
            var frequency = note.Frequency + ((endFrequency - note.Frequency) * progress);
            phase += frequency / sampleRate;
            phase -= Math.Floor(phase);
            var p = (float)phase;
            var sample = note.Wave switch
            {
                Waveform.Sine => MathF.Sin(p * MathF.Tau),
                Waveform.Triangle => (4f * MathF.Abs(p - 0.5f)) - 1f,
                Waveform.Square => p < 0.5f ? 0.6f : -0.6f,
                Waveform.Saw => ((2f * p) - 1f) * 0.7f,
                _ => (float)((noise.NextDouble() * 2.0) - 1.0),
            };

            var attack = note.Attack > 0f ? MathF.Min(1f, t / note.Attack) : 1f;
            var envelope = attack * MathF.Exp(-note.Decay * t);

            // The last few milliseconds fade to zero so that no note ends in a click.
            var tail = count - i;
            if (tail < release)
            {
                envelope *= (float)(tail - 1) / release;
            }

            buffer[first + i] += sample * envelope * note.Volume;
        }
    }
}
