namespace Platform;

/// <summary>Sound as mono samples from -1 to 1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate must be positive.");
        }

        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public double Seconds => (double)Samples.Length / SampleRate;
}

/// <summary>The sound output. A backend without a device reports <see cref="IsAvailable"/> false and plays nothing.</summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }

    /// <summary>The master volume of everything the game plays, 0 to 1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Plays a clip in a loop with no gap, replacing any music playing.</summary>
    void PlayMusic(AudioClip clip);

    void StopMusic();

    bool IsMusicPlaying { get; }

    void PlayEffect(AudioClip clip);

    /// <summary>Called once a frame to keep streams fed.</summary>
    void Update();
}

/// <summary>The silent device: used headless, and when no sound device could be opened.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;

    public float MasterVolume { get; set; } = 1f;

    public bool IsMusicPlaying { get; private set; }

    public AudioClip? Music { get; private set; }

    public void PlayMusic(AudioClip clip)
    {
        Music = clip;
        IsMusicPlaying = true;
    }

    public void StopMusic()
    {
        Music = null;
        IsMusicPlaying = false;
    }

    public void PlayEffect(AudioClip clip)
    {
    }

    public void Update()
    {
    }
}
