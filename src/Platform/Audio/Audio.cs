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

    /// <summary>Plays a clip in a loop with no gap, replacing other music; the clip already playing goes on undisturbed.</summary>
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

    /// <summary>How many times music was (re)started: lets tests see that playing the same clip again does not restart it.</summary>
    public int MusicStarts { get; private set; }

    public void PlayMusic(AudioClip clip)
    {
        if (IsMusicPlaying && Music == clip)
        {
            return;
        }

        Music = clip;
        IsMusicPlaying = true;
        MusicStarts++;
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

/// <summary>Plays its clip as the game's looping music from its first frame, and stops it when it goes, if it started it.</summary>
public sealed class MusicSource : Component
{
    private bool _started;

    public AudioClip? Clip { get; set; }

    protected internal override void OnStarted()
    {
        // An object already on its way out (a second copy removing itself) must not touch the music.
        if (Clip is null || Node.IsDestroyQueued)
        {
            return;
        }

        Runtime.Audio.PlayMusic(Clip);
        _started = true;
    }

    protected internal override void OnDestroyed()
    {
        if (_started)
        {
            Runtime.Audio.StopMusic();
        }
    }
}
