namespace RuntimeKit;

/// <summary>
/// Starts a headless runtime the way every test wants one: 60 fixed steps a second and a recorded log, so a run
/// repeats frame for frame and its errors can be read back.
/// </summary>
public static class TestRuntime
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <param name="seed">The random source's seed; null keeps the runtime's own source.</param>
    public static Runtime Start(RecordingLogSink log, int? seed = 1, IHttpClient? http = null, IAudioDevice? audio = null, IPreferenceStore? preferences = null, ISpeechDevice? speech = null) =>
        new(new RuntimeOptions
        {
            Clock = new FixedStepClock(FrameSeconds),
            LogSink = log,
            Random = seed is { } s ? new SeededRandom(s) : new SystemRandom(),
            Http = http ?? SystemHttpClient.Shared,
            Audio = audio ?? new SilentAudioDevice(),
            Speech = speech ?? new SilentSpeechDevice(),
            Preferences = preferences ?? new MemoryPreferenceStore(),
        });
}
