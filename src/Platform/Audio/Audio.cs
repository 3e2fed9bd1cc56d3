namespace Platform.Audio;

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

    /// <summary>Every effect played, in order, with the master volume it was played at: what a listener would have heard.</summary>
    public List<(AudioClip Clip, float Volume)> Effects { get; } = new();

    public void PlayEffect(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Effects.Add((clip, MasterVolume));
    }

    public void Update()
    {
    }
}

/// <summary>
/// A clip that may still be in the making: made off the main thread and handed over through the runtime's
/// main-thread queue, so whatever waits for it (the music) starts a moment later and nothing else waits.
/// </summary>
public sealed class PendingClip
{
    private readonly GameEvent<AudioClip> _arrived = new();

    // Set while a clip made by request waits for its first request.
    private (string Name, Func<AudioClip> Make)? _making;

    /// <summary>A clip still to come: see <see cref="Arrive"/>.</summary>
    public PendingClip()
    {
    }

    /// <summary>The clip once it has arrived (on the main thread), else null.</summary>
    public AudioClip? Clip { get; private set; }

    public bool IsReady => Clip is not null;

    /// <summary>A clip that is there from the start.</summary>
    public static PendingClip Ready(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return new PendingClip { Clip = clip };
    }

    /// <summary>
    /// Makes the clip on a worker thread; it arrives in a later frame of <paramref name="runtime"/>. A clip that
    /// cannot be made is reported once and never arrives: the game carries on without it.
    /// </summary>
    public static PendingClip MakeInBackground(Runtime runtime, string name, Func<AudioClip> make)
    {
        PendingClip pending = MakeWhenRequested(name, make);
        pending.Request(runtime);
        return pending;
    }

    /// <summary>
    /// As <see cref="MakeInBackground"/>, but the work starts only at the first <see cref="Request"/>: a clip
    /// that may never be heard (music while the sound is off) costs neither the time nor the memory until then.
    /// </summary>
    public static PendingClip MakeWhenRequested(string name, Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        return new PendingClip { _making = (name, make) };
    }

    /// <summary>
    /// Starts making a clip made by request, to arrive in a later frame of <paramref name="runtime"/>; later calls,
    /// and calls on a clip that is not made by request, do nothing.
    /// </summary>
    public void Request(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (_making is not { } making)
        {
            return;
        }

        _making = null;
        (string name, Func<AudioClip> make) = making;
        MainThreadQueue queue = runtime.MainThread;
        Log log = runtime.Log;
        _ = Task.Run(() =>
        {
            try
            {
                AudioClip clip = make();
                queue.Post(() => Arrive(clip));
            }
            catch (Exception e)
            {
                queue.Post(() => log.Warning($"Could not make the sound \"{name}\" ({e.Message}); carrying on without it.", "audio"));
            }
        });
    }

    /// <summary>Calls <paramref name="handler"/> on the main thread when the clip arrives; at once when it is already here.</summary>
    public void WhenReady(Action<AudioClip> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (Clip is { } clip)
        {
            handler(clip);
        }
        else
        {
            _arrived.Add(handler);
        }
    }

    /// <summary>Forgets a handler that no longer wants the clip (its object went before the clip came).</summary>
    public void Forget(Action<AudioClip> handler) => _arrived.Remove(handler);

    /// <summary>Hands the clip over to all that wait for it. Main thread only, and only once.</summary>
    public void Arrive(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Clip is not null)
        {
            throw new InvalidOperationException($"The clip \"{Clip.Name}\" has already arrived.");
        }

        Clip = clip;
        _arrived.Raise(clip);
        _arrived.Clear();
    }
}

/// <summary>
/// Plays its clip as the game's looping music from its first frame (or from the frame a pending clip arrives in),
/// and stops it when it goes, if it started it.
/// </summary>
public sealed class MusicSource : Component
{
    private Action<AudioClip>? _waiting;
    private bool _started;

    public AudioClip? Clip { get; set; }

    /// <summary>Music still being made, played when it arrives; used when <see cref="Clip"/> is not set.</summary>
    public PendingClip? Pending { get; set; }

    protected internal override void OnStarted()
    {
        // An object already on its way out (a second copy removing itself) must not touch the music.
        if (Node.IsDestroyQueued)
        {
            return;
        }

        if (Clip is not null)
        {
            Play(Clip);
        }
        else if (Pending is not null)
        {
            _waiting = Play;
            Pending.WhenReady(_waiting);
        }
    }

    protected internal override void OnDestroyed()
    {
        if (_waiting is not null)
        {
            Pending?.Forget(_waiting);
            _waiting = null;
        }

        if (_started)
        {
            Runtime.Audio.StopMusic();
        }
    }

    private void Play(AudioClip clip)
    {
        _waiting = null;
        if (!IsAlive || Node.IsDestroyQueued)
        {
            return;
        }

        Clip = clip;
        Runtime.Audio.PlayMusic(clip);
        _started = true;
    }
}
