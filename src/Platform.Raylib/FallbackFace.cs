namespace Platform.Raylib;

/// <summary>Which face draws a code point of a shown line.</summary>
internal enum GlyphFace
{
    /// <summary>The game's own typeface.</summary>
    Primary,

    /// <summary>The fallback face: Chinese, Japanese and Korean, which the game's typeface lacks.</summary>
    Fallback,

    /// <summary>No face here: the line shows a box.</summary>
    Box,
}

/// <summary>
/// The faces that draw the Chinese, Japanese and Korean letters of a child's name, found where each system keeps
/// them (<see cref="FontLocator.CjkCandidates"/>) the first time a text holds such a letter, and never before: a
/// machine whose names are all in other scripts does not look for one. The first face found draws every letter it
/// has; a letter it lacks (Hangul, in a Chinese face) opens the next, up to a few. Each face's character map and
/// advances are read once; any thread may ask, as the first frame is laid out on a worker.
/// </summary>
internal sealed class FallbackFace
{
    // The fallback face's file may be a whole collection (PingFang's is tens of megabytes).
    private const long MaxBytes = 128L << 20;

    // Each is a file of megabytes read whole: a letter no face has must not open every CJK font on the machine.
    private const int MaxFaces = 4;

    private readonly Func<IEnumerable<string>> _candidates;
    private readonly Log _log;
    private readonly Lock _gate = new();
    private readonly List<string> _passedOver = new();
    private volatile Found[] _faces = [];
    private volatile bool _searched;
    private volatile bool _exhausted;
    private readonly int _weight;
    private IEnumerator<string>? _next;

    /// <summary>Faces from <paramref name="candidates"/>, best first; from a collection, its face nearest <paramref name="weight"/>.</summary>
    public FallbackFace(Log log, Func<IEnumerable<string>> candidates, int weight = 400)
    {
        _log = log;
        _candidates = candidates;
        _weight = weight;
    }

    /// <summary>A face's file and what was read of it.</summary>
    public sealed record Found(string File, FontMetrics Metrics);

    /// <summary>The weight a collection's face is chosen by.</summary>
    public int Weight => _weight;

    /// <summary>Whether any thread has looked for a face yet.</summary>
    public bool Searched => _searched;

    /// <summary>The faces opened so far, in the order they were found.</summary>
    public IReadOnlyList<Found> Faces => _faces;

    /// <summary>The first face, looked for on the first call; null where none is found.</summary>
    public Found? Face => _faces.Length > 0 ? _faces[0] : OpenNext(_ => true);

    /// <summary>
    /// The index in <see cref="Faces"/> of the first face that maps the code point, opening more faces while none
    /// does; -1 when no face here has it. Ask only about CJK letters (<see cref="Draws"/> does).
    /// </summary>
    public int FaceOf(int codepoint)
    {
        Found[] faces = _faces;
        for (int i = 0; i < faces.Length; i++)
        {
            if (faces[i].Metrics.Has(codepoint))
            {
                return i;
            }
        }

        if (_exhausted)
        {
            return -1;
        }

        return OpenNext(face => face.Metrics.Has(codepoint)) is not null ? Array.FindIndex(_faces, face => face.Metrics.Has(codepoint)) : -1;
    }

    // Opens candidates until one that <paramref name="wanted"/> accepts; every sound face met is kept.
    private Found? OpenNext(Func<Found, bool> wanted)
    {
        lock (_gate)
        {
            foreach (Found face in _faces)
            {
                if (wanted(face))
                {
                    return face;
                }
            }

            if (_exhausted)
            {
                return null;
            }

            _searched = true;
            _next ??= _candidates().Distinct(StringComparer.Ordinal).GetEnumerator();
            while (_faces.Length < MaxFaces && _next.MoveNext())
            {
                if (Open(_next.Current, _passedOver) is not { } found)
                {
                    continue;
                }

                string also = _passedOver.Count > 0 ? $" (passed over {string.Join("; ", _passedOver)})" : string.Empty;
                _log.Info($"fonts: Chinese, Japanese and Korean {(_weight >= 600 ? "bold " : string.Empty)}letters drawn from {found.File}{also}");
                _passedOver.Clear();
                _faces = [.. _faces, found];
                if (wanted(found))
                {
                    return found;
                }
            }

            _exhausted = true;
            _next.Dispose();
            if (_faces.Length == 0)
            {
                string skipped = _passedOver.Count > 0 ? $" (passed over {string.Join("; ", _passedOver)})" : string.Empty;
                _log.Warning($"No font with Chinese, Japanese or Korean letters was found{skipped}; a name in them shows boxes. On Linux, install Noto Sans CJK (Debian package fonts-noto-cjk) or Droid Sans Fallback (fonts-droid-fallback).");
            }

            return null;
        }
    }

    /// <summary>
    /// The face that draws a code point: the game's typeface where it holds it, the fallback for a Chinese,
    /// Japanese or Korean letter the fallback maps, else none (a box). <paramref name="fallbackMaps"/> is asked only
    /// about such letters, so other text never looks for the fallback.
    /// </summary>
    public static GlyphFace Choose(int codepoint, Func<int, bool> fallbackMaps)
    {
        if (codepoint < 0x80 || FontLibrary.Holds(codepoint))
        {
            return GlyphFace.Primary;
        }

        return IsCjk(codepoint) && fallbackMaps(codepoint) ? GlyphFace.Fallback : GlyphFace.Box;
    }

    /// <summary>Whether a fallback face draws the code point (looks for one the first time it is a CJK letter).</summary>
    public bool Draws(int codepoint) => Choose(codepoint, cp => FaceOf(cp) >= 0) == GlyphFace.Fallback;

    /// <summary>
    /// Whether a code point is of the scripts the fallback is for: the ideographs with their radicals, strokes and
    /// extensions, kana, bopomofo, Hangul and its jamo, and the CJK punctuation, enclosed and full-width forms.
    /// </summary>
    public static bool IsCjk(int cp) =>
        cp is (>= 0x1100 and <= 0x11FF) or (>= 0x2E80 and <= 0x2FDF) or (>= 0x2FF0 and <= 0x9FFF)
            or (>= 0xA960 and <= 0xA97F) or (>= 0xAC00 and <= 0xD7FF) or (>= 0xF900 and <= 0xFAFF)
            or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFFEF) or (>= 0x1B000 and <= 0x1B16F)
            or (>= 0x20000 and <= 0x3134F);

    private Found? Open(string file, List<string> passedOver)
    {
        string ext = Path.GetExtension(file);
        if (!(ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)
                || ext.Equals(".ttc", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otc", StringComparison.OrdinalIgnoreCase)))
        {
            return null;
        }

        try
        {
            var info = new FileInfo(file);
            if (!info.Exists)
            {
                return null;
            }

            if (info.Length > MaxBytes)
            {
                passedOver.Add($"{file}: it is {info.Length} bytes, too large");
                return null;
            }

            using NativeFile? face = NativeFile.ReadFace(file, out string? problem, _weight);
            problem ??= face is null ? "it cannot be read" : FontFile.Problem(face.Bytes);
            if (problem is not null || face is null)
            {
                passedOver.Add($"{file}: {problem}");
                return null;
            }

            if (FontMetrics.LoadMapped(face.Bytes, file, IsCjk, _log) is not { } metrics || !(metrics.Has(0x4E00) || metrics.Has(0xAC00) || metrics.Has(0x3042)))
            {
                // Fontconfig may list a face that claims a language for a handful of its signs.
                passedOver.Add($"{file}: it has no Chinese, Japanese or Korean letters");
                return null;
            }

            return new Found(file, metrics);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            passedOver.Add($"{file}: it cannot be read ({e.Message})");
            return null;
        }
    }
}
