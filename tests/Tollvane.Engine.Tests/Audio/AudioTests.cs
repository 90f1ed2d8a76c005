/*
 * Tests the static audio front end, the clip synthesiser and the WAV encoder. The backend,
 * registrations, switches and volumes live in static state, and xUnit builds a new instance of the
 * class for each test, so the constructor installs a silent backend, resets that state and hooks a
 * log sink, and Dispose puts the silent backend and clean state back. Playback is observed either
 * through a recording backend or through the captured log, while the synthesiser and encoder tests
 * look at the samples and bytes directly.
 */
using System.Buffers.Binary;
using Tollvane.Engine.Audio;
using Tollvane.Engine.Logging;

namespace Tollvane.Engine.Tests.Audio;

/// <summary>
/// Classes that share a collection name do not run in parallel with each other, which matters
/// because the backend and switches are shared by the whole process.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class AudioTests : IDisposable
{
    private readonly CapturingLogSink _log = new();

    public AudioTests()
    {
        Engine.Audio.Audio.Backend = new NullAudioBackend();
        Engine.Audio.Audio.Reset();
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Engine.Audio.Audio.Backend = new NullAudioBackend();
        Engine.Audio.Audio.Reset();
    }

    private sealed class RecordingAudio : IAudioBackend
    {
        public List<(string Clip, float Volume)> Played { get; } = [];

        public string? Music { get; private set; }

        public float MusicVolume { get; private set; }

        public bool IsAvailable => true;

        public void PlaySound(AudioClip clip, float volume, float pitch) => Played.Add((clip.name, volume));

        public void PlayMusic(AudioClip clip, float volume, bool loop)
        {
            Music = clip.name;
            MusicVolume = volume;
        }

        public void SetMusicVolume(float volume) => MusicVolume = volume;

        public void StopMusic() => Music = null;

        public void Update()
        {
        }

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Halving 0.8 gives exactly 0.4 in floating point, so the volume can be compared without a
    /// tolerance. The second sound comes after the switch went off and must leave no entry. Turning
    /// music off must bring its volume to 0 while the theme stays loaded, so Music still holds its
    /// name.
    /// </summary>
    [Fact]
    public void PlaysBySoundIdWithTheSwitchesAndVolumesApplied()
    {
        var device = new RecordingAudio();
        Engine.Audio.Audio.Backend = device;
        Engine.Audio.Audio.RegisterSound(6, SoundSynth.Click("tap"));
        Engine.Audio.Audio.RegisterMusic(0, SoundSynth.Tone("theme", 220f, 0.5f));

        Engine.Audio.Audio.soundVolume = 0.5f;
        Engine.Audio.Audio.PlaySound(6, volume: 0.8f);
        Engine.Audio.Audio.soundEnabled = false;
        Engine.Audio.Audio.PlaySound(6);
        Engine.Audio.Audio.PlayMusic(0);
        Engine.Audio.Audio.musicEnabled = false;

        Assert.Equal([("tap", 0.4f)], device.Played);
        Assert.Equal("theme", device.Music);
        Assert.Equal(0f, device.MusicVolume);
    }

    [Fact]
    public void WithoutADeviceNothingPlaysAndTheLogSaysSoOnce()
    {
        Engine.Audio.Audio.RegisterSound(1, SoundSynth.Burst("boom"));

        Engine.Audio.Audio.PlaySound(1);
        Engine.Audio.Audio.PlaySound(1);
        Engine.Audio.Audio.PlaySound(99);
        Engine.Audio.Audio.PlaySound(99);

        Assert.Equal(1, _log.Count("no audio device"));
        Assert.Equal(1, _log.Count("no sound clip is registered for id 99"));
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Noise)]
    public void SynthesisedClipsHaveTheirLengthStayInRangeAndEndSilent(Waveform wave)
    {
        // A volume of 2 would overshoot full scale if it were not limited. The lower bound of 0.3
        // below keeps a silent clip from passing.
        var clip = SoundSynth.Mix("note", 0.3f, [new SynthNote(0f, 0.3f, 440f, wave, Volume: 2f, Decay: 1f)]);

        Assert.Equal((int)(0.3f * AudioClip.DefaultSampleRate), clip.samples);
        var peak = 0f;
        foreach (var sample in clip.Data)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
        }

        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(MathF.Abs(clip.Data[^1]) < 1e-3f, "a note must fade out instead of ending in a click");
    }

    [Fact]
    public void WavHeaderDescribesSixteenBitMono()
    {
        var clip = SoundSynth.Chime("chime", [SoundSynth.Note(3), SoundSynth.Note(7)]);

        var wav = WavEncoder.Encode(clip);

        // Offsets follow the 44-byte PCM header: channels at 22, sample rate at 24, bits per
        // sample at 34 and data size at 40, with two bytes for each mono sample.
        Assert.True(wav.AsSpan(0, 4).SequenceEqual("RIFF"u8) && wav.AsSpan(8, 4).SequenceEqual("WAVE"u8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(clip.frequency, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(clip.samples * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(44 + (clip.samples * 2), wav.Length);
    }
}
