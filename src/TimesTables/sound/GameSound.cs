using Platform;

/// <summary>The short sounds that mark what happens; a wrong answer has none on purpose.</summary>
public enum SoundCue
{
    /// <summary>A control worked by a press or a key.</summary>
    Press,

    /// <summary>An answer the child submitted, right or wrong alike.</summary>
    Answer,

    /// <summary>The countdown of a question ran out.</summary>
    TimeUp,

    /// <summary>The results board appears.</summary>
    Board,
}

/// <summary>
/// Plays the game's sound cues, at most one a frame: when several are asked for in one frame (the keypad's
/// Enter is a press and an answer) the one that says most is heard, so cues never pile up. Silent while the
/// sound setting is off; a cue whose clip is still being made is skipped.
/// </summary>
public sealed class GameSound : IFrameStage
{
    private static readonly RuntimeLocal<GameSound> s_instances = new();

    private readonly Runtime _runtime;
    private readonly IReadOnlyDictionary<SoundCue, PendingClip> _clips;
    private SoundCue? _asked;

    private GameSound(Runtime runtime, IReadOnlyDictionary<SoundCue, PendingClip> clips)
    {
        _runtime = runtime;
        _clips = clips;
    }

    /// <summary>Whether every cue's clip has arrived.</summary>
    public bool IsReady => _clips.Values.All(clip => clip.IsReady);

    /// <summary>Gives the runtime its cues; every control the child works sounds the press.</summary>
    public static GameSound Attach(Runtime runtime, IReadOnlyDictionary<SoundCue, PendingClip> clips)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(clips);
        if (s_instances.Get(runtime) is not null)
        {
            throw new InvalidOperationException("This runtime already has its sound cues.");
        }

        var sound = new GameSound(runtime, clips);
        s_instances.Set(runtime, sound);
        runtime.AddStage(sound);
        runtime.Ui.Worked.Add(_ => sound.Ask(SoundCue.Press));
        return sound;
    }

    public static GameSound? Of(Runtime runtime) => s_instances.Get(runtime);

    /// <summary>Asks for a cue to be heard at the end of this frame; a runtime without cues stays quiet.</summary>
    public static void Play(Runtime runtime, SoundCue cue)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Of(runtime)?.Ask(cue);
    }

    public void BeforeUpdate()
    {
    }

    public void AfterUpdate()
    {
        if (_asked is not { } cue)
        {
            return;
        }

        _asked = null;
        if (SoundSetting.IsOn(_runtime.Preferences) && _clips.TryGetValue(cue, out PendingClip? pending) && pending.Clip is { } clip)
        {
            _runtime.Audio.PlayEffect(clip);
        }
    }

    // The later cues in the enum say more: an answer outranks the press that sent it, the board the last answer.
    private void Ask(SoundCue cue) => _asked = _asked is { } other && other > cue ? other : cue;
}
