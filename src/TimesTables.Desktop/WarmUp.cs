using Platform;
using TimesTablesApp.Screens;

namespace TimesTablesApp;

/// <summary>
/// Runs the screen the game starts on (the opening screen unless <c>--screen</c> names another) for a few frames in
/// a throwaway headless runtime, on the worker the window hands it while raylib opens the window, so the code of
/// the first frames is already compiled when the real one runs and the window knows which text that frame draws.
/// Runtimes share no state, so the copy cannot touch the game.
/// </summary>
internal static class WarmUp
{
    private const int Frames = 3;

    /// <summary>
    /// The copy's last draw list, measured with <paramref name="text"/>; null when it could not run. With one
    /// core it would only compete with the window, so it does nothing.
    /// </summary>
    public static DrawList? FirstFrame(ITextMeasurer text, int width, int height, string? screen = null)
    {
        if (Environment.ProcessorCount < 2)
        {
            return null;
        }

        try
        {
            using var scratch = new Runtime(new RuntimeOptions { LogSink = new RecordingLogSink() });
            var io = new NoWindow(width, height);
            scratch.Ui.Attach(io, io, text);
            GameScenes.Start(scratch, screen, new AudioClip("warm-up", new float[16], 1000));
            scratch.StepFrames(Frames);
            return scratch.Ui.DrawList;
        }
        catch (Exception)
        {
            // Only a head start: whatever it could not do, the game does itself.
            return null;
        }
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
