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
    public FontLocator(Func<FontStyle, IEnumerable<string>> candidates, string? hint = null, Func<IEnumerable<string>>? cjk = null, Func<IEnumerable<string>>? cjkBold = null)
    {
        _candidates = candidates;
        Hint = hint ?? LinuxHint;
        CjkCandidates = cjk ?? (() => []);
        CjkBoldCandidates = cjkBold ?? CjkCandidates;
    }

    /// <summary>As <see cref="CjkCandidates"/>, for bold text: the bold faces first, then the regular ones.</summary>
    public Func<IEnumerable<string>> CjkBoldCandidates { get; }

    /// <summary>Files that may hold Chinese, Japanese and Korean letters, best first; asked only when a text needs one.</summary>
    public Func<IEnumerable<string>> CjkCandidates { get; }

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
                return new FontLocator(style => Windows(fonts, style), $"Segoe UI and Arial come with Windows; neither was found in {fonts}.", () => WindowsCjk(fonts), () => WindowsCjkBold(fonts).Concat(WindowsCjk(fonts)));
            case HostSystem.MacOS:
                string? home = environment("HOME");
                return new FontLocator(style => MacOS(home, style), "Arial and Helvetica come with macOS; neither was found in /System/Library/Fonts or /Library/Fonts.", MacOSCjk, () => MacOSCjkBold.Concat(MacOSCjk()));
            default:
                var fontconfig = new Fontconfig(fcMatch);
                return new FontLocator(
                    style => fontconfig.Match(style) is string matched ? Linux(style).Prepend(matched) : Linux(style),
                    cjk: () => LinuxCjk.Concat(new[] { "zh", "ja", "ko" }.SelectMany(l => fontconfig.FacesFor(l))),
                    cjkBold: () => LinuxCjkBold.Concat(new[] { "zh", "ja", "ko" }.SelectMany(l => fontconfig.FacesFor(l, bold: true)))
                        .Concat(LinuxCjk).Concat(new[] { "zh", "ja", "ko" }.SelectMany(l => fontconfig.FacesFor(l))));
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
            return Output(program, ["-f", "%{file}", pattern])?.Trim() is { Length: > 0 } path ? path : null;
        }

        /// <summary>The files of the faces fontconfig lists for a language (":lang=zh"), one a line.</summary>
        public IEnumerable<string> FacesFor(string language, bool bold = false)
        {
            // Fontconfig's bold is weight 200 on its own scale.
            string pattern = ":lang=" + language + (bold ? ":weight=200" : string.Empty);
            if (_unusable || Output(Path.Combine(Path.GetDirectoryName(program) ?? string.Empty, "fc-list"), ["-f", "%{file}\\n", pattern]) is not string printed)
            {
                return [];
            }

            return printed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }

        private string? Output(string program, string[] arguments)
        {
            if (_unusable)
            {
                return null;
            }

            if (ShortProcess.Available)
            {
                string? printed = ShortProcess.Output(program, arguments, Timeout, out bool started, out bool timedOut);
                _unusable |= !started || timedOut;
                return printed;
            }

            var info = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            foreach (string argument in arguments)
            {
                info.ArgumentList.Add(argument);
            }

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

                string printed = output.GetAwaiter().GetResult();
                return process.ExitCode == 0 ? printed : null;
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

    // The sans faces first, regular weight; fontconfig's lists follow for any other place or face.
    private static readonly string[] LinuxCjk =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc", "/usr/share/fonts/opentype/source-han-sans/SourceHanSans-Regular.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", "/usr/share/fonts/wenquanyi/wqy-microhei/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc", "/usr/share/fonts/wenquanyi/wqy-zenhei/wqy-zenhei.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
        "/usr/share/fonts/google-droid-sans-fonts/DroidSansFallbackFull.ttf",
    ];

    private static readonly string[] LinuxCjkBold =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", "/usr/share/fonts/noto-cjk/NotoSansCJK-Bold.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Bold.ttc", "/usr/share/fonts/opentype/source-han-sans/SourceHanSans-Bold.ttc",
    ];

    private static IEnumerable<string> WindowsCjkBold(string fonts) =>
        new[] { "msyhbd.ttc", "YuGothB.ttc", "malgunbd.ttf" }.Select(f => Path.Combine(fonts, f));

    // PingFang's collection holds its semibold face, chosen by weight.
    private static readonly string[] MacOSCjkBold =
    [
        "/System/Library/Fonts/PingFang.ttc", "/System/Library/Fonts/\u30d2\u30e9\u30ae\u30ce\u89d2\u30b4\u30b7\u30c3\u30af W6.ttc",
    ];

    // Microsoft YaHei, Yu Gothic and Malgun Gothic are each a sans face; SimSun is older and on every release.
    private static IEnumerable<string> WindowsCjk(string fonts) =>
        new[] { "msyh.ttc", "YuGothR.ttc", "malgun.ttf", "simsun.ttc", "msgothic.ttc" }.Select(f => Path.Combine(fonts, f));

    private static IEnumerable<string> MacOSCjk() =>
    [
        "/System/Library/Fonts/PingFang.ttc", "/System/Library/Fonts/Hiragino Sans GB.ttc",
        "/System/Library/Fonts/\u30d2\u30e9\u30ae\u30ce\u89d2\u30b4\u30b7\u30c3\u30af W3.ttc",
        "/System/Library/Fonts/AppleSDGothicNeo.ttc", "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
    ];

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
