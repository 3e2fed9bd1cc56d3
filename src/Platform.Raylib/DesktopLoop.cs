namespace Platform.Raylib;

/// <summary>
/// The frame loop of the desktop program. The runtime polls input and draws from inside its step; a step with
/// nothing new to draw leaves the last frame on screen. Every frame steps the runtime and feeds the sound, drawn
/// or not, at the window's pace.
/// </summary>
public static class DesktopLoop
{
    /// <summary>Runs frames until the window is closed or <paramref name="stop"/> says so; returns the frames run.</summary>
    public static long Run(Runtime runtime, DesktopWindow window, IAudioDevice audio, Func<bool>? stop = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(audio);
        long frames = 0;
        while (!window.ShouldClose && !(stop?.Invoke() ?? false))
        {
            if (frames < 2 && StartupTrace.Enabled)
            {
                StartupTrace.Mark($"frame {frames}: begins");
            }

            window.BeginFrame();
            try
            {
                runtime.Step();
                audio.Update();
            }
            finally
            {
                // Always close the frame, so a failing step still leaves raylib in a sane state for shutdown.
                window.EndFrame();
            }

            if (frames < 2 && StartupTrace.Enabled)
            {
                StartupTrace.Mark($"frame {frames}: ended, {window.FramesPresented} presented");
            }

            frames++;
        }

        return frames;
    }
}
