using Platform;
using Platform.Raylib;

namespace DesktopTests;

/// <summary>The widths the window's fonts give text, read from the font files alone (no window, no atlas).</summary>
internal static class WindowFonts
{
    private static readonly Lazy<ITextMeasurer> s_measurer = new(() =>
    {
        using var library = new FontLibrary(new Log(new RecordingLogSink()));
        library.Prepare(FontStyle.Regular);
        library.Prepare(FontStyle.Bold);
        return library.Measurer();
    });

    public static ITextMeasurer Measurer => s_measurer.Value;
}
