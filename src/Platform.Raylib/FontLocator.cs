using System.Diagnostics;

namespace Platform.Raylib;

/// <summary>
/// Finds the TrueType file of the game's typeface in each style: where the distributions' packages put it first,
/// then wherever fontconfig says it is. Asked for this family, fontconfig names the packaged file whenever that is
/// there, so the order changes no answer; it spares a process start per style, and the program the assemblies a
/// child process's output is read with (with the thread they start, most of three megabytes).
/// </summary>
internal static class FontLocator
{
    public const string Family = "DejaVu Sans";

    private static readonly TimeSpan FcMatchTimeout = TimeSpan.FromSeconds(5);

    /// <summary>A readable .ttf or .otf file for the style, or null when there is none.</summary>
    public static string? Find(FontStyle style, IReadOnlySet<string> exclude)
    {
        foreach (string candidate in WellKnown(style))
        {
            if (Usable(candidate, exclude))
            {
                return candidate;
            }
        }

        string? matched = FromFontconfig(style);
        if (matched is not null && Usable(matched, exclude))
        {
            return matched;
        }

        // An upright face beats none at all for italic text.
        return style == FontStyle.Regular ? null : Find(style & FontStyle.Bold, exclude);
    }

    private static bool Usable(string path, IReadOnlySet<string> exclude)
    {
        // Raylib reads only TrueType and OpenType outlines; fontconfig may also offer bitmap or Type 1 fonts.
        string ext = Path.GetExtension(path);
        bool outline = ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase);
        return outline && !exclude.Contains(path) && File.Exists(path);
    }

    private static string? FromFontconfig(FontStyle style)
    {
        string pattern = style switch
        {
            FontStyle.Bold => $"{Family}:bold",
            FontStyle.Italic => $"{Family}:italic",
            FontStyle.Bold | FontStyle.Italic => $"{Family}:bold:italic",
            _ => Family,
        };
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using Process? process = Process.Start(info);
            if (process is null)
            {
                return null;
            }

            Task<string> output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(FcMatchTimeout))
            {
                process.Kill();
                return null;
            }

            string file = output.GetAwaiter().GetResult().Trim();
            return process.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig (Windows, macOS, a minimal Linux).
            return null;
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
