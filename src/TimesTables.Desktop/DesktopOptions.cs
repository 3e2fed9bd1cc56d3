/*
 * Turns the command line into an immutable options record. TryParse walks the arguments once,
 * splits each into a name and a value, and passes the pair to Apply, which checks the value and
 * replaces the record with a changed copy. The first mistake ends the walk with a message, usually
 * closed with a sample from Example. An option's name is repeated in Usage, in TryParse's list of
 * known names, in Apply's switch and in Example, so these must change together.
 */
using System.Globalization;
using Platform;
using TimesTablesApp.Screens;

namespace TimesTablesApp;

/// <summary>A simulated unsafe border (a notch, rounded screen corners), in window pixels.</summary>
public readonly record struct SafeInset(int Top, int Right, int Bottom, int Left)
{
    public static readonly SafeInset None = default;

    /// <summary>
    /// Record equality compares the four sides, so a typed "0,0,0,0" counts as none, just like an
    /// absent option.
    /// </summary>
    public bool IsNone => this == None;
}

/// <summary>What the program was asked for on its command line. None of it is needed to play.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The developer screen that shows the backend's test card instead of the game.</summary>
    public const string TestCardScreen = "test-card";

    /// <summary>What <c>--screen</c> takes, in the case it is stored in; it is matched in any case.</summary>
    public static readonly IReadOnlyList<string> Screens = [.. GameScenes.StartScenes, TestCardScreen];

    /// <summary>
    /// Plain text with nothing filled in: the default size, the clock limits and the screen names
    /// are typed by hand and must be kept in step with DefaultWidth, DefaultHeight, FrameTime and
    /// Screens.
    /// </summary>
    public const string Usage =
        """
        Usage: TimesTables.Desktop [options]

        Developer options (none are needed to play):
          --size WxH                  open the window at W x H pixels (default 1280x720)
          --safe-inset T,R,B,L        pretend the screen edges are covered by T, R, B, L pixels (a notch)
          --layout-dump FILE          write the widgets on screen (rectangles, controls, text sizes) to FILE
          --events FILE               write what happens in the game to FILE, one line per event
          --screen NAME               start on another screen: splash, menu, game, mastery, widgets or test-card
          --frames N                  quit after N frames (for tests)
          --time-scale N              run the game's clock N times as fast (0.1 to 20; for tests)
          --write-icon FILE           also write the window's icon to FILE as a PNG (for desktop entries)
          --help                      show this text
        """;

    public int WindowWidth { get; init; } = DefaultWidth;

    public int WindowHeight { get; init; } = DefaultHeight;

    /// <summary>True when <c>--size</c> was given: it then wins over the size the window had last time.</summary>
    public bool SizeAsked { get; init; }

    /// <summary>Where to write the window's icon as a PNG, or null.</summary>
    public string? IconPath { get; init; }

    public SafeInset SafeInset { get; init; } = SafeInset.None;

    /// <summary>
    /// Null when no dump was asked for; Apply refuses a blank name, so parsing never stores one.
    /// </summary>
    public string? LayoutDumpPath { get; init; }

    /// <summary>Where the game's events are written, one line each, or null.</summary>
    public string? EventsPath { get; init; }

    /// <summary>A developer screen to start on instead of the game's first scene, or null.</summary>
    public string? StartScreen { get; init; }

    /// <summary>Frames to run before quitting, or null to run until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Game seconds per real second (see <see cref="FrameTime.ClockRate"/>); 1 when not asked.</summary>
    public double TimeScale { get; init; } = 1;

    /// <summary>
    /// Setting this does not end the parse, so a mistake later on the line still makes TryParse
    /// return false.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>Reads the command line; on a mistake returns false with a message that says what to type instead.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Starts from the defaults and is replaced option by option. After a failure it holds what
        // was read before the mistake, so check the return value first.
        options = new DesktopOptions();
        error = null;
        // An option given twice is applied twice, and the later value wins.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            // Only the first equals sign splits: "--events=a=b.txt" gives the name "--events" and
            // the value "a=b.txt". "--size=" gives an empty value, not null, so the next argument
            // is not taken in its place and Apply refuses it.
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                name = arg[..equals];
                value = arg[(equals + 1)..];
            }

            if (name is "--help" or "-h")
            {
                options = options with { ShowHelp = true };
                continue;
            }

            // Only these names get past this point, which lets Apply and Example treat their last
            // branch as --frames. A new option missing its own case there would be read as a frame
            // count.
            if (name is not ("--size" or "--safe-inset" or "--layout-dump" or "--events" or "--screen" or "--frames" or "--time-scale" or "--write-icon"))
            {
                error = arg.StartsWith('-')
                    ? $"Unknown option \"{arg}\"."
                    : $"Unexpected argument \"{arg}\"; every option starts with --.";
                return false;
            }

            if (value is null)
            {
                // Only the last argument can get here without a value to follow it.
                if (i + 1 >= args.Count)
                {
                    error = $"{name} needs a value, for example {Example(name)}.";
                    return false;
                }

                // The next argument is taken as it stands, even if it begins with dashes; moving i
                // along keeps the loop from reading it again as an option.
                value = args[++i];
            }

            if (!Apply(ref options, name, value, out error))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Expects a name that TryParse has already let through. The record is replaced only after the
    /// value passes its check, so a refused value leaves it unchanged.
    /// </summary>
    private static bool Apply(ref DesktopOptions options, string name, string value, out string? error)
    {
        error = null;
        switch (name)
        {
            case "--size":
                if (!TryParseSize(value, out int w, out int h))
                {
                    error = $"--size wants a width and height in pixels like {Example(name)}, not \"{value}\".";
                    return false;
                }

                // SizeAsked is set even for "--size 1280x720", which otherwise could not be told
                // from the defaults.
                options = options with { WindowWidth = w, WindowHeight = h, SizeAsked = true };
                return true;
            case "--safe-inset":
                if (!TryParseInset(value, out SafeInset inset))
                {
                    error = $"--safe-inset wants four pixel counts (top, right, bottom, left) like {Example(name)}, not \"{value}\".";
                    return false;
                }

                options = options with { SafeInset = inset };
                return true;
            case "--layout-dump":
                if (string.IsNullOrWhiteSpace(value))
                {
                    error = $"--layout-dump wants a file name, for example {Example(name)}.";
                    return false;
                }

                options = options with { LayoutDumpPath = value };
                return true;
            case "--events":
                if (string.IsNullOrWhiteSpace(value))
                {
                    error = $"--events wants a file name, for example {Example(name)}.";
                    return false;
                }

                options = options with { EventsPath = value };
                return true;
            case "--write-icon":
                if (string.IsNullOrWhiteSpace(value))
                {
                    error = $"--write-icon wants a file name, for example {Example(name)}.";
                    return false;
                }

                options = options with { IconPath = value };
                return true;
            case "--screen":
                if (string.IsNullOrWhiteSpace(value))
                {
                    error = $"--screen wants a screen name, for example {Example(name)}.";
                    return false;
                }

                // Stores the spelling from Screens, not the typed one, so later code need not care
                // about case or surrounding spaces.
                string? screen = Screens.FirstOrDefault(s => string.Equals(s, value.Trim(), StringComparison.OrdinalIgnoreCase));
                if (screen is null)
                {
                    error = $"Unknown screen \"{value}\"; --screen takes one of {string.Join(", ", Screens).ToLowerInvariant()} (in any case).";
                    return false;
                }

                options = options with { StartScreen = screen };
                return true;
            case "--time-scale":
                // Digits and a decimal point only: "1.5" is read the same under any system
                // language, while "-2", "1e1" and "1,5" are refused. The range test is negated as
                // a whole because NaN fails every comparison and so is refused too.
                if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double scale)
                    || !(scale >= FrameTime.MinClockRate && scale <= FrameTime.MaxClockRate))
                {
                    error = string.Create(
                        CultureInfo.InvariantCulture,
                        $"--time-scale wants how many times as fast the game's clock runs, a number from {FrameTime.MinClockRate} to {FrameTime.MaxClockRate} like {Example(name)}, not \"{value}\".");
                    return false;
                }

                options = options with { TimeScale = scale };
                return true;
            default:
                // Handles --frames. With no number styles allowed, signs and spaces fail, as does
                // a number too big for an int; zero parses and is caught by the second test.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                {
                    error = $"--frames wants a whole number of frames, 1 or more, like {Example(name)}, not \"{value}\".";
                    return false;
                }

                options = options with { Frames = frames };
                return true;
        }
    }

    private static string Example(string name) => name switch
    {
        "--size" => "--size 1280x720",
        "--safe-inset" => "--safe-inset 40,0,20,0",
        "--layout-dump" => "--layout-dump layout.json",
        "--events" => "--events events.txt",
        "--screen" => "--screen widgets",
        "--write-icon" => "--write-icon times-tables.png",
        "--time-scale" => "--time-scale 4",
        _ => "--frames 600",
    };

    private static bool TryParseSize(string value, out int width, out int height)
    {
        // Both need a value up front, because the chain below can stop before either TryParse has
        // run. "1280" splits into one part and "1x2x3" into three, and both are refused.
        width = height = 0;
        string[] parts = value.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is > 0 and <= 16384
            && height is > 0 and <= 16384;
    }

    private static bool TryParseInset(string value, out SafeInset inset)
    {
        inset = SafeInset.None;
        string[] parts = value.Split(',');
        if (parts.Length != 4)
        {
            return false;
        }

        var sides = new int[4];
        for (int i = 0; i < 4; i++)
        {
            // Spaces around a number are allowed here, as in "40, 0, 20, 0". A minus sign does not
            // parse, so only the upper limit needs testing.
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out sides[i]) || sides[i] > 16384)
            {
                return false;
            }
        }

        // The typed order matches the constructor: "40,0,20,0" becomes top 40, right 0, bottom 20,
        // left 0.
        inset = new SafeInset(sides[0], sides[1], sides[2], sides[3]);
        return true;
    }
}

/// <summary>
/// What the desktop program hands the game: the window's input, drawing and text, the sound, the options, and the
/// drawing of pictures off screen (none: a report is saved without its picture).
/// </summary>
public sealed record DesktopServices(IInputSource Input, IRenderer Renderer, ITextMeasurer Text, IAudioDevice Audio, DesktopOptions Options, IOffscreenRenderer? Offscreen = null);
