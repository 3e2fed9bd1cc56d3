using System.Diagnostics;
using Platform.Storage;

namespace Platform.Raylib;

/// <summary>A font file that was passed over, and why.</summary>
internal readonly record struct SkippedFont(string File, string Reason);

/// <summary>
/// Finds the TrueType file of the game's typeface in each style: on Linux fontconfig first, then the well-known
/// places of DejaVu Sans; on Windows Segoe UI, then Arial, where Windows keeps its fonts; on macOS Arial, then
/// Helvetica's and the system's faces where macOS keeps them. Only a file that <see cref="FontFile"/> finds sound
/// is handed out; a damaged one is passed over for the next.
/// </summary>
internal sealed class FontLocator
{
    public const string Family = "DejaVu Sans";

    private readonly Func<FontStyle, IEnumerable<string>> _candidates;

    /// <summary>A locator that tries the files <paramref name="candidates"/> gives for a style, best first.</summary>
    public FontLocator(Func<FontStyle, IEnumerable<string>> candidates, string? hint = null)
    {
        _candidates = candidates;
        Hint = hint ?? LinuxHint;
    }

    /// <summary>What to tell the user when no font is found at all: how to get one on this system.</summary>
    public string Hint { get; }

    private const string LinuxHint = "Install DejaVu Sans (Debian package fonts-dejavu-core).";

    /// <summary>The locator for this machine's system; on Linux fontconfig is asked through <paramref name="fcMatch"/>.</summary>
    public static FontLocator ForThisMachine(string fcMatch = "fc-match") =>
        For(UserPlaces.ThisSystem, Environment.GetEnvironmentVariable, fcMatch);

    /// <summary>The locator for <paramref name="system"/>, reading its folders through <paramref name="environment"/>.</summary>
    public static FontLocator For(HostSystem system, Func<string, string?> environment, string fcMatch = "fc-match")
    {
        ArgumentNullException.ThrowIfNull(environment);
        switch (system)
        {
            case HostSystem.Windows:
                string fonts = WindowsFonts(environment);
                return new FontLocator(style => Windows(fonts, style), $"Segoe UI and Arial come with Windows; neither was found in {fonts}.");
            case HostSystem.MacOS:
                string? home = environment("HOME");
                return new FontLocator(style => MacOS(home, style), "Arial and Helvetica come with macOS; neither was found in /System/Library/Fonts or /Library/Fonts.");
            default:
                var fontconfig = new Fontconfig(fcMatch);
                return new FontLocator(style => fontconfig.Match(style) is string matched ? Linux(style).Prepend(matched) : Linux(style));
        }
    }

    /// <summary>
    /// A sound .ttf or .otf file for the style, or for the nearest plainer style when it has none (a regular face
    /// beats raylib's built-in font for bold text, an upright one for italic); null when there is none at all.
    /// Files in <paramref name="exclude"/> are not tried; each damaged file met is added to <paramref name="skipped"/>.
    /// </summary>
    public string? Find(FontStyle style, IReadOnlySet<string> exclude, ICollection<SkippedFont> skipped)
    {
        ArgumentNullException.ThrowIfNull(exclude);
        ArgumentNullException.ThrowIfNull(skipped);
        var tried = new HashSet<string>(StringComparer.Ordinal);
        for (FontStyle? face = style & (FontStyle.Bold | FontStyle.Italic); face is FontStyle f; face = Plainer(f))
        {
            foreach (string candidate in _candidates(f))
            {
                // Raylib reads only TrueType and OpenType outlines; fontconfig may also offer bitmap or Type 1 fonts.
                string ext = Path.GetExtension(candidate);
                bool outline = ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase);
                if (!outline || exclude.Contains(candidate) || !tried.Add(candidate) || !File.Exists(candidate))
                {
                    continue;
                }

                if (FontFile.Problem(candidate) is string problem)
                {
                    skipped.Add(new SkippedFont(candidate, problem));
                    continue;
                }

                return candidate;
            }
        }

        return null;
    }

    private static FontStyle? Plainer(FontStyle style) => style switch
    {
        FontStyle.Bold | FontStyle.Italic => FontStyle.Bold,
        FontStyle.Bold or FontStyle.Italic => FontStyle.Regular,
        _ => null,
    };

    /// <summary>Asks fontconfig for the face of a style; gives up on fontconfig for the run once it fails to answer.</summary>
    private sealed class Fontconfig(string program)
    {
        // Answers in milliseconds from its cache; one that takes longer is rebuilding the cache or stuck, and the
        // well-known places are a fine answer meanwhile.
        private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2);

        private volatile bool _unusable;

        public string? Match(FontStyle style)
        {
            if (_unusable)
            {
                return null;
            }

            string pattern = style switch
            {
                FontStyle.Bold => $"{Family}:bold",
                FontStyle.Italic => $"{Family}:italic",
                FontStyle.Bold | FontStyle.Italic => $"{Family}:bold:italic",
                _ => Family,
            };
            if (ShortProcess.Available)
            {
                string? printed = ShortProcess.Output(program, ["-f", "%{file}", pattern], Timeout, out bool started, out bool timedOut);
                _unusable |= !started || timedOut;
                return printed?.Trim() is { Length: > 0 } path ? path : null;
            }

            var info = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            Process? process;
            try
            {
                process = Process.Start(info);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                // No fontconfig (Windows, macOS, a minimal Linux): the well-known places follow.
                _unusable = true;
                return null;
            }

            if (process is null)
            {
                _unusable = true;
                return null;
            }

            using (process)
            {
                process.StandardInput.Close();
                Task<string> output = process.StandardOutput.ReadToEndAsync();
                _ = process.StandardError.ReadToEndAsync();
                var waited = Stopwatch.StartNew();

                // The output is complete only when every process that holds the pipe has let go of it.
                if (!process.WaitForExit(Timeout) || !output.Wait(TimeSpan.FromTicks(Math.Max(0, (Timeout - waited.Elapsed).Ticks))))
                {
                    _unusable = true;
                    Stop(process);
                    return null;
                }

                string file = output.GetAwaiter().GetResult().Trim();
                return process.ExitCode == 0 && file.Length > 0 ? file : null;
            }
        }

        private static void Stop(Process process)
        {
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // Gone already.
            }
        }
    }

    private static IEnumerable<string> Linux(FontStyle style)
    {
        string dejaVu = style switch
        {
            FontStyle.Bold => "DejaVuSans-Bold.ttf",
            FontStyle.Italic => "DejaVuSans-Oblique.ttf",
            FontStyle.Bold | FontStyle.Italic => "DejaVuSans-BoldOblique.ttf",
            _ => "DejaVuSans.ttf",
        };
        foreach (string folder in new[] { "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu", "/usr/share/fonts/dejavu-sans-fonts", "/usr/local/share/fonts" })
        {
            yield return Path.Combine(folder, dejaVu);
        }
    }

    /// <summary>%WINDIR%\Fonts (the system's own folder when the variable is missing or relative).</summary>
    internal static string WindowsFonts(Func<string, string?> environment)
    {
        string? windows = environment("WINDIR") ?? environment("SystemRoot");
        if (string.IsNullOrEmpty(windows) || !Path.IsPathFullyQualified(windows))
        {
            windows = Environment.GetFolderPath(Environment.SpecialFolder.Windows);
        }

        return Path.Combine(string.IsNullOrEmpty(windows) ? @"C:\Windows" : windows, "Fonts");
    }

    private static IEnumerable<string> Windows(string fonts, FontStyle style)
    {
        (string segoe, string arial) = style switch
        {
            FontStyle.Bold => ("segoeuib.ttf", "arialbd.ttf"),
            FontStyle.Italic => ("segoeuii.ttf", "ariali.ttf"),
            FontStyle.Bold | FontStyle.Italic => ("segoeuiz.ttf", "arialbi.ttf"),
            _ => ("segoeui.ttf", "arial.ttf"),
        };
        yield return Path.Combine(fonts, segoe);
        yield return Path.Combine(fonts, arial);
    }

    private static IEnumerable<string> MacOS(string? home, FontStyle style)
    {
        // Arial is a plain TrueType file in each style; Helvetica and the system face come as collections or one
        // variable file that raylib reads only in its first face, so they are the upright face's last resort.
        string arial = style switch
        {
            FontStyle.Bold => "Arial Bold.ttf",
            FontStyle.Italic => "Arial Italic.ttf",
            FontStyle.Bold | FontStyle.Italic => "Arial Bold Italic.ttf",
            _ => "Arial.ttf",
        };
        yield return "/System/Library/Fonts/Supplemental/" + arial;
        yield return "/Library/Fonts/" + arial;
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home))
        {
            yield return Path.Combine(home, "Library", "Fonts", arial);
        }

        if (style == FontStyle.Regular)
        {
            yield return "/System/Library/Fonts/SFNS.ttf";
            yield return "/System/Library/Fonts/Geneva.ttf";
        }
    }
}
