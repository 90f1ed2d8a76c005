namespace Tollvane.Engine.Audio;

/// <summary>A mono sound as float samples from -1 to 1, made in code or loaded.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            throw new ArgumentException($"The clip '{name}' has no samples; a clip needs at least one.", nameof(samples));
        }

        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        }

        this.name = name;
        _samples = samples;
        frequency = sampleRate;
    }

    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    public int samples => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float length => (float)_samples.Length / frequency;

    public ReadOnlySpan<float> Data => _samples;

    /// <summary>The audio backend's own object for the loaded sound.</summary>
    internal object? BackendHandle { get; set; }
}
