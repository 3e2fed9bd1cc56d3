/*
 * Connects the window's services to the runtime, applies the developer options that were given,
 * and then starts the game. The order matters: the events file is attached before the first report
 * here, so it receives the profile count, and the scenes start last, once input, drawing and the
 * simulated inset are in place.
 */
using System.Globalization;
using GameProfiles;
using Platform;
using TimesTablesApp.Screens;

namespace TimesTablesApp;

/// <summary>Joins the game to the window: input, drawing and text, the developer options, then the game's own start.</summary>
public static class GameSetup
{
    public static void Install(Runtime runtime, DesktopServices services)
    {
        runtime.Ui.Attach(services.Input, services.Renderer, services.Text);
        runtime.Ui.Offscreen = services.Offscreen;
        DesktopOptions options = services.Options;
        if (!options.SafeInset.IsNone)
        {
            SafeInset inset = options.SafeInset;
            runtime.Screen.SetSimulatedInset(inset.Top, inset.Right, inset.Bottom, inset.Left);
        }

        // An empty path is treated like null: nothing is attached.
        if (options.LayoutDumpPath is { Length: > 0 } dumpPath)
        {
            LayoutDump.Attach(runtime, dumpPath);
        }

        if (options.EventsPath is { Length: > 0 } eventsPath)
        {
            EventFile.Attach(runtime, eventsPath);
        }

        GameEvents.Report(runtime, string.Create(CultureInfo.InvariantCulture, $"profiles {Players.Of(runtime).List.Profiles.Count}"));

        GameScenes.Start(runtime, options.StartScreen);
    }
}
