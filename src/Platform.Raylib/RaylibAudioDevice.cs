using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Sound through raylib. Without a sound device (a server, a virtual screen) it says so once and stays silent;
/// nothing it does ever throws at the game.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Log _log;
    /// <summary>
    /// Keyed by reference, so two clips with equal content are loaded separately. A clip that
    /// failed to load is kept as a default Sound.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _effects = new(ReferenceEqualityComparer.Instance);
    private bool _triedOpening;
    /// <summary>
    /// Unlike _available, this stays true after a later failure, so Dispose still closes the
    /// device.
    /// </summary>
    private bool _opened;
    private bool _available;
    private bool _disposed;
    private float _volume = 1f;
    private Music _music;
    private bool _musicLoaded;

    // Raylib streams music straight out of this memory, so it must stay put until the music is unloaded.
    private byte* _musicBytes;

    /// <summary>
    /// Opens nothing yet: the device opens with the first sound that can be heard (the volume above 0), so opening it
    /// never delays the first frame, and a game played silent never opens it.
    /// </summary>
    public RaylibAudioDevice(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>
    /// Reading this may open the device, since the answer is not known before an attempt.
    /// </summary>
    public bool IsAvailable
    {
        get
        {
            EnsureOpen();
            return _available;
        }
    }

    public float MasterVolume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            if (_opened)
            {
                Try(() => Rl.SetMasterVolume(_volume));
            }
            else if (_volume > 0 && !_triedOpening && IsMusicPlaying && Music is { } music)
            {
                // The music asked for while silent starts now that it can be heard.
                EnsureOpen();
                Try(() => StartMusic(music));
            }
        }
    }

    public bool IsMusicPlaying { get; private set; }

    /// <summary>Whether opening the sound device has been tried (once, with the first sound that can be heard).</summary>
    internal bool OpeningTried => _triedOpening;

    // Nothing could be heard, and the device was never needed yet: it stays closed.
    private bool Silent => _volume == 0 && !_triedOpening;

    public AudioClip? Music { get; private set; }

    public void PlayMusic(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (IsMusicPlaying && Music == clip)
        {
            return;
        }

        StopMusic();
        Music = clip;
        IsMusicPlaying = true;
        if (Silent)
        {
            return;
        }

        EnsureOpen();
        Try(() => StartMusic(clip));
    }

    public void StopMusic()
    {
        Music = null;
        IsMusicPlaying = false;
        Try(UnloadMusic);
    }

    public void PlayEffect(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Silent)
        {
            return;
        }

        EnsureOpen();
        Try(() =>
        {
            if (!_effects.TryGetValue(clip, out Sound sound))
            {
                sound = LoadEffect(clip);
                _effects[clip] = sound;
            }

            if (sound.FrameCount > 0)
            {
                Rl.PlaySound(sound);
            }
        });
    }

    public void Update()
    {
        if (!_musicLoaded || !_available || _disposed)
        {
            return;
        }

        // Called every frame, so no closure here.
        try
        {
            Rl.UpdateMusicStream(_music);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // After a failure Try skips the unloading, but the device is still closed.
        if (_opened)
        {
            Try(() =>
            {
                UnloadMusic();
                foreach (Sound sound in _effects.Values)
                {
                    if (sound.FrameCount > 0)
                    {
                        Rl.UnloadSound(sound);
                    }
                }

                _effects.Clear();
            });
            try
            {
                Rl.CloseAudioDevice();
            }
            catch (Exception)
            {
                // Closing is best effort; the program is on its way out.
            }
        }

        // Comes after closing, and covers the case where Try skipped UnloadMusic and the bytes are
        // still held.
        FreeMusicBytes();
        // Set last, because Try refuses to run anything once this is true.
        _disposed = true;
    }

    private void EnsureOpen()
    {
        if (_triedOpening || _disposed)
        {
            return;
        }

        _triedOpening = true;
        try
        {
            // Raylib and ALSA explain a failure at length; one line of ours is enough.
            Rl.SetTraceLogLevel(TraceLogLevel.None);
            QuietStderr.Run(Rl.InitAudioDevice);
            _opened = Rl.IsAudioDeviceReady();
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _opened = false;
        }

        // Must precede the Try below, which would otherwise skip setting the volume.
        _available = _opened;
        if (_opened)
        {
            Try(() => Rl.SetMasterVolume(_volume));
        }
        else
        {
            _log.Warning("No sound device could be opened; the game goes on without sound.", "audio");
        }
    }

    private void StartMusic(AudioClip clip)
    {
        int size = WavFile.SizeOf(clip);
        // Stored in the field at once, so that Dispose can still free it if a later step throws.
        _musicBytes = (byte*)NativeMemory.Alloc((nuint)size);
        WavFile.Write(clip, new Span<byte>(_musicBytes, size));
        fixed (byte* type = ".wav\0"u8)
        {
            _music = Rl.LoadMusicStreamFromMemory((sbyte*)type, _musicBytes, size);
        }

        if (!Rl.IsMusicValid(_music))
        {
            FreeMusicBytes();
            _log.Warning($"Could not play the music \"{clip.Name}\"; carrying on without it.", "audio");
            return;
        }

        // Set only for a valid stream; Update and UnloadMusic touch _music only when this is true.
        _musicLoaded = true;
        _music.Looping = true;
        Rl.PlayMusicStream(_music);
    }

    private void UnloadMusic()
    {
        if (_musicLoaded)
        {
            // Cleared before the raylib calls, so a throw there cannot lead to a second unload.
            // The stream goes before the bytes it reads from.
            _musicLoaded = false;
            Rl.StopMusicStream(_music);
            Rl.UnloadMusicStream(_music);
            _music = default;
        }

        FreeMusicBytes();
    }

    private void FreeMusicBytes()
    {
        if (_musicBytes is not null)
        {
            NativeMemory.Free(_musicBytes);
            _musicBytes = null;
        }
    }

    private Sound LoadEffect(AudioClip clip)
    {
        byte[] wav = WavFile.Encode(clip);
        Wave wave = Rl.LoadWaveFromMemory(".wav", wav);
        if (!Rl.IsWaveValid(wave))
        {
            _log.Warning($"Could not load the sound \"{clip.Name}\"; it will not be heard.", "audio");
            return default;
        }

        Sound sound = Rl.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the wave can go straight away.
        Rl.UnloadWave(wave);
        return sound;
    }

    private void Try(Action action)
    {
        if (!_available || _disposed)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        // A sound problem must never stop a child's game: report it once and go quiet.
        _available = false;
        _log.Warning($"Sound stopped working ({e.Message}); the game goes on without sound.", "audio");
    }
}
