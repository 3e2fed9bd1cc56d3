using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Platform;
using Platform.Raylib;

namespace DesktopTests;

/// <summary>
/// Chinese, Japanese and Korean letters come from a fallback face: which face draws each code point, a face taken
/// out of a collection file as raylib can read it, and the machine's own fallback face found and placed.
/// </summary>
public sealed class FallbackFaceTests
{
    private static readonly Log Quiet = new(new RecordingLogSink());

    public static TheoryData<int, bool, string> Choices => new()
    {
        // code point, whether the fallback face maps it, the face that draws it
        { 'A', true, "Primary" },
        { 0xE9, false, "Primary" }, // é
        { 0x5D0, true, "Primary" }, // Hebrew alef: the game's face holds it, whatever the fallback has
        { 0x7F8E, true, "Fallback" }, // 美
        { 0x7F8E, false, "Box" },
        { 0x3055, true, "Fallback" }, // さ, hiragana
        { 0x30AB, true, "Fallback" }, // カ, katakana
        { 0xBBFC, true, "Fallback" }, // 민, Hangul
        { 0x3131, true, "Fallback" }, // ㄱ, Hangul jamo
        { 0x20BB7, true, "Fallback" }, // 𠮷, beyond the basic plane
        { 0xFF21, true, "Fallback" }, // Ａ, full width
        { 0x3002, true, "Fallback" }, // 。
        { 0x1F981, true, "Box" }, // an emoji is not the fallback's, even where a face maps it
        { 0x0E01, true, "Box" }, // Thai: no face here is for it
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Each_code_point_is_drawn_by_the_game_face_the_fallback_or_a_box(int codepoint, bool mapped, string face)
    {
        var asked = new List<int>();
        Assert.Equal(Enum.Parse<GlyphFace>(face), FallbackFace.Choose(codepoint, cp =>
        {
            asked.Add(cp);
            return mapped;
        }));

        // The fallback is never looked for over a letter the game's face draws.
        if (codepoint < 0x80 || FontLibrary.Holds(codepoint))
        {
            Assert.Empty(asked);
        }
    }

    public static TheoryData<string, string> Lines => new()
    {
        // With a fallback that maps 美, さ and く but not 雨: what is drawn from the left.
        { "Mia 美", "Mia 美" },
        { "Mia 美雨", "Mia 美\u25a1" },
        { "さく 12", "さく 12" },
        { "\u05e0\u05d5\u05e2\u05d4 美", "美 \u05d4\u05e2\u05d5\u05e0" },
        { "美 \U0001F981", "美 \u25a1" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_keeps_the_letters_the_fallback_draws_and_boxes_the_rest(string text, string shown)
    {
        int[] maps = [0x7F8E, 0x3055, 0x304F];
        Assert.Equal(shown, ShownText.Of(text, cp => FallbackFace.Choose(cp, maps.Contains) == GlyphFace.Fallback) ?? text);
    }

    [Fact]
    public unsafe void A_collections_regular_face_is_taken_out_as_a_font_file_of_its_own()
    {
        byte[] regular = Face(FontStyle.Regular), bold = Face(FontStyle.Bold);
        byte[] collection = Collection(bold, regular);

        // The bold face comes first; each is chosen by its weight.
        Assert.Equal(2, FontCollection.FaceCount(collection));
        Assert.Equal(1, FontCollection.FaceNearest(collection));
        Assert.Equal(0, FontCollection.FaceNearest(collection, 700));
        byte* face = FontCollection.Extract(collection, 1, out int length, out string? problem);
        try
        {
            Assert.Null(problem);
            var extracted = new ReadOnlySpan<byte>(face, length);
            Assert.Null(FontFile.Problem(extracted));
            foreach (string tag in new[] { "cmap", "glyf", "hmtx", "head" })
            {
                Assert.True(Table(extracted, tag).SequenceEqual(Table(regular, tag)), $"the {tag} table differs from the regular face's");
            }
        }
        finally
        {
            NativeMemory.Free(face);
        }

        // A collection cut short names what is wrong, and gives nothing to read past its end.
        byte* cut = FontCollection.Extract(collection.AsSpan(0, collection.Length - 100), 1, out _, out string? why);
        Assert.True(cut is null);
        Assert.Contains("outside the file", why);
        Assert.True(FontCollection.Extract(collection.AsSpan(0, 14), 0, out _, out why) is null);
        Assert.Contains("damaged", why);
    }

    [Fact]
    public void The_machines_fallback_face_draws_a_name_at_the_game_faces_em_and_on_its_baseline()
    {
        var fallback = new FallbackFace(Quiet, FontLocator.ForThisMachine().CjkCandidates);
        Assert.False(fallback.Searched);
        Assert.True(fallback.Draws('A') is false && fallback.Draws(0xE9) is false);
        Assert.False(fallback.Searched); // no CJK letter asked about yet: nothing looked for
        FallbackFace.Found face = fallback.Face
            ?? throw new InvalidOperationException("This test needs a CJK font (Debian package fonts-droid-fallback, which .ci/run installs).");
        Assert.True(fallback.Draws(0x7F8E), $"{face.File} does not draw 美");
        Assert.True(fallback.Draws(0x3055), $"{face.File} does not draw さ");

        string primaryFile = FontLocator.ForThisMachine().Find(FontStyle.Regular, new HashSet<string>(), new List<SkippedFont>())!;
        FontMetrics primary = FontMetrics.Load(primaryFile, [.. Enumerable.Range(32, 95)], Quiet)!;
        (float size, float down) = FontLibrary.FallbackPlacement(40, primary, face.Metrics);

        // The same em in pixels, and the baselines of the two faces on the same row.
        Assert.Equal(40f * primary.UnitsPerEm / primary.Height, size * face.Metrics.UnitsPerEm / face.Metrics.Height, 2);
        Assert.Equal(40f * primary.Ascender / primary.Height, down + (size * face.Metrics.Ascender / face.Metrics.Height), 2);

        // An ideograph is about an em wide.
        int step = new FallbackFont(default, size, down, face.Metrics).Step(0x7F8E);
        Assert.InRange(step, (int)(0.8f * 40 * primary.UnitsPerEm / primary.Height), (int)(1.1f * 40 * primary.UnitsPerEm / primary.Height));
    }

    [Fact]
    public void Faces_are_opened_in_order_passing_over_those_without_cjk_letters_and_a_letter_none_has_opens_the_rest_once()
    {
        string machine = new FallbackFace(Quiet, FontLocator.ForThisMachine().CjkCandidates).Face?.File
            ?? throw new InvalidOperationException("This test needs a CJK font (Debian package fonts-droid-fallback, which .ci/run installs).");
        string folder = Directory.CreateTempSubdirectory("fallback-face-test-").FullName;
        try
        {
            // The machine's face as a collection behind a bold face, as Windows and macOS ship theirs.
            string collection = Path.Combine(folder, "cjk.ttc");
            byte[] cjk;
            using (NativeFile face = NativeFile.ReadFace(machine, out _)!)
            {
                cjk = face.Bytes.ToArray();
            }

            File.WriteAllBytes(collection, Collection(Face(FontStyle.Bold), cjk));
            string latin = FontLocator.ForThisMachine().Find(FontStyle.Regular, new HashSet<string>(), new List<SkippedFont>())!;
            string[] candidates = [latin, Path.Combine(folder, "missing.ttf"), collection, machine];
            int asked = 0;
            var fallback = new FallbackFace(Quiet, () =>
            {
                asked++;
                return candidates;
            });

            Assert.Equal(0, fallback.FaceOf(0x7F8E)); // 美, from the collection's face
            Assert.Equal(collection, Assert.Single(fallback.Faces).File);

            // A letter the first face lacks opens the next, the same face in its own file; none has it.
            int missing = Enumerable.Range(0x1100, 0x3134F - 0x1100).First(cp => FallbackFace.IsCjk(cp) && !fallback.Faces[0].Metrics.Has(cp));
            Assert.Equal(-1, fallback.FaceOf(missing));
            Assert.Equal([collection, machine], fallback.Faces.Select(f => f.File));
            Assert.Equal(-1, fallback.FaceOf(missing));
            Assert.Equal(1, asked);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Text_without_cjk_letters_never_looks_for_a_cjk_face_and_a_cjk_letter_is_measured_about_an_em_wide()
    {
        FontLocator machine = FontLocator.ForThisMachine();
        int asked = 0;
        var locator = new FontLocator(style => machine.Find(style, new HashSet<string>(), new List<SkippedFont>()) is string f ? [f] : [], cjk: () =>
        {
            asked++;
            return machine.CjkCandidates();
        });
        using var library = new FontLibrary(Quiet, locator);
        using var buffer = new Utf8Text();
        library.Prepare(FontStyle.Regular);
        ITextMeasurer measurer = library.Measurer();
        foreach (string text in new[] { "Who is playing?", "Zo\u00eb \u0141ucja", "\u05e0\u05d5\u05e2\u05d4", "\u0644\u064a\u0644\u0649", "Mia \U0001F981", "\u2190 \u00d7 \u2713" })
        {
            library.MeasureWidth(text, 40, FontStyle.Regular, buffer);
            measurer.MeasureWidth(text, 40, FontStyle.Regular);
            library.Shown(text, FontStyle.Regular);
        }

        Assert.Equal(0, asked);

        // Both measurers agree, and the ideograph adds about an em (0.86 of the size, in DejaVu Sans) to the width.
        float latin = library.MeasureWidth("Mia ", 40, FontStyle.Regular, buffer);
        float mixed = library.MeasureWidth("Mia \u7f8e", 40, FontStyle.Regular, buffer);
        Assert.Equal(1, asked);
        Assert.Equal(mixed, measurer.MeasureWidth("Mia \u7f8e", 40, FontStyle.Regular));
        Assert.InRange(mixed - latin, 0.75f * 40 * 0.86f, 1.15f * 40 * 0.86f);

        // Where no face has the letter, it is the box's width, as it is drawn.
        float box = library.MeasureWidth("Mia \u25a1", 40, FontStyle.Regular, buffer);
        Assert.Equal(box, library.MeasureWidth("Mia \U0001F981", 40, FontStyle.Regular, buffer));
    }

    private static byte[] Face(FontStyle style) =>
        File.ReadAllBytes(FontLocator.ForThisMachine().Find(style, new HashSet<string>(), new List<SkippedFont>())
            ?? throw new InvalidOperationException("These tests need DejaVu Sans (Debian package fonts-dejavu-core, which .ci/run installs)."));

    // A collection of the faces, each face's tables after its own directory, offsets from the file's start.
    private static byte[] Collection(params byte[][] faces)
    {
        var file = new List<byte>();
        file.AddRange("ttcf"u8.ToArray());
        file.AddRange(new byte[] { 0, 1, 0, 0 });
        file.AddRange(BigEndian((uint)faces.Length));
        int[] starts = new int[faces.Length];
        file.AddRange(new byte[4 * faces.Length]);
        for (int f = 0; f < faces.Length; f++)
        {
            byte[] face = faces[f];
            starts[f] = file.Count;
            int count = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
            byte[] directory = face[..(12 + (16 * count))];
            int tablesAt = starts[f] + directory.Length;
            var tables = new List<byte>();
            for (int i = 0; i < count; i++)
            {
                int record = 12 + (16 * i);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(record + 8)), size = (int)BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(record + 12));
                BinaryPrimitives.WriteUInt32BigEndian(directory.AsSpan(record + 8), (uint)(tablesAt + tables.Count));
                tables.AddRange(face.AsSpan(offset, size).ToArray());
                while (tables.Count % 4 != 0)
                {
                    tables.Add(0);
                }
            }

            file.AddRange(directory);
            file.AddRange(tables);
        }

        byte[] bytes = [.. file];
        for (int f = 0; f < faces.Length; f++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + (4 * f)), (uint)starts[f]);
        }

        return bytes;
    }

    private static byte[] BigEndian(uint value)
    {
        byte[] bytes = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, value);
        return bytes;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + (16 * i);
            if (System.Text.Encoding.ASCII.GetString(font.Slice(record, 4)) == tag)
            {
                return font.Slice((int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]), (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 12)..]));
            }
        }

        throw new InvalidOperationException($"no {tag} table");
    }
}
