namespace Tollvane.Engine.Audio;

/// <summary>
/// One note of a synthesised sound: a start and a length in seconds, a pitch that may glide to
/// <see cref="EndFrequency"/>, and a short attack with an exponential decay.
/// </summary>
public readonly record struct SynthNote(
    float Start,
    float Duration,
    float Frequency,
    Waveform Wave = Waveform.Sine,
    float Volume = 0.5f,
    float EndFrequency = 0f,
    float Attack = 0.005f,
    float Decay = 6f);
