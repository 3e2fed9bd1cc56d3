namespace Platform.Raylib;

/// <summary>
/// What the window's first frame needs besides the window itself, made on one worker so that it can start before
/// the window does: the font files found and their advances read, the first frame drawn headless, the atlases of
/// its text rasterised and the code that frame runs compiled. None of it touches raylib's state; the window that
/// takes it waits for it before it uses the fonts.
/// </summary>
public sealed class WindowPreparation
{
    private WindowPreparation(FontLibrary fonts, Task work)
    {
        Fonts = fonts;
        Work = work;
    }

    internal FontLibrary Fonts { get; }

    internal Task Work { get; }

    /// <summary>
    /// Starts the work. <paramref name="firstFrame"/> (when given) draws, headless, what the first frame will show,
    /// measuring with the measurer it is handed (the window's own widths), and returns that draw list or null.
    /// </summary>
    public static WindowPreparation Start(Log log, Func<ITextMeasurer, DrawList?>? firstFrame = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        var fonts = new FontLibrary(log);

        // One worker, not several: spread over four threads the work made the first frame later, not sooner. The
        // faces one after the other: a damaged file met is passed over, and warned of, once a run.
        Task work = Task.Run(() =>
        {
            StartupTrace.Mark("worker: start");
            fonts.Prepare(FontStyle.Bold);
            fonts.Prepare(FontStyle.Regular);
            StartupTrace.Mark("worker: fonts found");
            if (firstFrame?.Invoke(fonts.Measurer()) is not { } list)
            {
                return;
            }

            StartupTrace.Mark("worker: first frame drawn headless");

            foreach (ref readonly DrawCommand c in list.Commands)
            {
                if (c.Kind == DrawKind.Text)
                {
                    fonts.Prebake(c.Style, c.Size, DesktopWindow.TextOf(c));
                }
            }

            StartupTrace.Mark("worker: atlases baked");
            FirstFrameCode.Exercise(list, fonts);
            FirstFrameCode.Compile();
            StartupTrace.Mark("worker: code compiled");
        });
        return new WindowPreparation(fonts, work);
    }
}
