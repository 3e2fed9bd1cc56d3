using System.Diagnostics;

namespace Platform.Raylib;

/// <summary>A font file that was passed over, and why.</summary>
internal readonly record struct SkippedFont(string File, string Reason);

/// <summary>
/// Finds the TrueType file of the game's typeface in each style: fontconfig first, then well-known places. Only a
/// file that <see cref="FontFile"/> finds sound is handed out; a damaged one is passed over for the next.
/// </summary>
internal sealed class FontLocator
{
    public const string Family = "DejaVu Sans";

    private readonly Func<FontStyle, IEnumerable<string>> _candidates;

    /// <summary>A locator that tries the files <paramref name="candidates"/> gives for a style, best first.</summary>
    public FontLocator(Func<FontStyle, IEnumerable<string>> candidates) => _candidates = candidates;

    /// <summary>Fontconfig's match (through <paramref name="fcMatch"/>), then the well-known places of each system.</summary>
    public static FontLocator ForThisMachine(string fcMatch = "fc-match")
    {
        var fontconfig = new Fontconfig(fcMatch);
        return new FontLocator(style => fontconfig.Match(style) is string matched ? WellKnown(style).Prepend(matched) : WellKnown(style));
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

    private static IEnumerable<string> WellKnown(FontStyle style)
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

        if (OperatingSystem.IsWindows())
        {
            string windowsFonts = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            yield return Path.Combine(windowsFonts, style switch
            {
                FontStyle.Bold => "segoeuib.ttf",
                FontStyle.Italic => "segoeuii.ttf",
                FontStyle.Bold | FontStyle.Italic => "segoeuiz.ttf",
                _ => "segoeui.ttf",
            });
        }

        if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental/" + (style switch
            {
                FontStyle.Bold => "Arial Bold.ttf",
                FontStyle.Italic => "Arial Italic.ttf",
                FontStyle.Bold | FontStyle.Italic => "Arial Bold Italic.ttf",
                _ => "Arial.ttf",
            });
        }
    }
}
