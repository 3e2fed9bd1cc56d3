using Platform;
using TimesTablesApp.Screens;

namespace TimesTablesApp;

/// <summary>
/// Runs the opening screen for a few frames in a throwaway headless runtime on a worker thread while the main
/// thread waits for raylib to open the window, so the code of the first frames is already compiled when the
/// real one runs. Runtimes share no state, so the copy cannot touch the game.
/// </summary>
internal static class WarmUp
{
    private const int Frames = 3;

    /// <summary>Starts the run; wait for it before the game's own runtime starts. With one core it would only compete, so it does nothing.</summary>
    public static Task Start(int width, int height)
    {
        if (Environment.ProcessorCount < 2)
        {
            return Task.CompletedTask;
        }

        return Task.Run(() =>
        {
            try
            {
                using var scratch = new Runtime(new RuntimeOptions { LogSink = new RecordingLogSink() });
                var io = new NoWindow(width, height);
                scratch.Ui.Attach(io, io, new ApproximateTextMeasurer());
                GameScenes.Start(scratch, "Splash", new AudioClip("warm-up", new float[16], 1000));
                scratch.StepFrames(Frames);
            }
            catch (Exception)
            {
                // Only a head start: whatever it could not do, the game does itself.
            }
        });
    }

    private sealed class NoWindow(int width, int height) : IInputSource, IRenderer
    {
        public void Poll(InputFrame frame)
        {
            frame.WindowWidth = width;
            frame.WindowHeight = height;
        }

        public void Render(DrawList list)
        {
        }
    }
}
