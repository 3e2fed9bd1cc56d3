namespace Platform.Raylib;

/// <summary>The computer's own voice, through whatever this system speaks with.</summary>
public static class SystemSpeech
{
    /// <summary>SAPI on Windows, say on macOS, eSpeak NG elsewhere; each is quiet (no voice) where its speech is missing.</summary>
    public static ISpeechDevice Open(Log? log = null)
    {
        if (OperatingSystem.IsWindows())
        {
            return new SapiSpeechDevice(log);
        }

        return OperatingSystem.IsMacOS() ? new SaySpeechDevice(log) : new EspeakSpeechDevice(log);
    }
}
