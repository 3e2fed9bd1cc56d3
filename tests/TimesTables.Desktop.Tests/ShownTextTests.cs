using Platform.Raylib;

namespace DesktopTests;

/// <summary>A child's name as the faces draw it: right-to-left letters in the order they are seen, a box for what no face holds.</summary>
public sealed class ShownTextTests
{
    public static TheoryData<string, string?> Lines => new()
    {
        // The text, and what is drawn from the left (null: the text itself).
        { "Who is playing?", null },
        { "Zo\u00eb \u0141ucja \u0407\u0436\u0430\u043a 12", null },
        { "\u05e0\u05d5\u05e2\u05d4", "\u05d4\u05e2\u05d5\u05e0" },

        // Arabic joined as written: Layla's lam, yeh, lam and alef maksura take their initial, medial, medial and
        // final forms; lam before alef is one sign; a letter that joins only before it (dal) breaks the join.
        { "\u0644\u064a\u0644\u0649", "\ufef0\ufee0\ufef4\ufedf" },
        { "\u0633\u0644\u0627\u0645", "\ufee1\ufefc\ufeb3" },
        { "\u0647\u062f\u0649", "\ufeef\ufeaa\ufeeb" },
        { "\u0628", "\ufe8f" },
        { "\u05e0\u05d5\u05e2\u05d4 12", "12 \u05d4\u05e2\u05d5\u05e0" },
        { "(\u05e0\u05d5\u05e2\u05d4)", "(\u05d4\u05e2\u05d5\u05e0)" },
        { "Ann \u05e0\u05d5\u05e2\u05d4", "Ann \u05d4\u05e2\u05d5\u05e0" },
        { "\u05e0\u05d5\u05e2\u05d4 Ann", "Ann \u05d4\u05e2\u05d5\u05e0" },
        { "\u05e9\u05b8\u05c1\u05dc\u05d5\u05b9\u05dd", "\u05dd\u05d5\u05b9\u05dc\u05e9\u05b8\u05c1" },

        // One box a cluster, however many code points make it; a mark no face holds is dropped, not drawn as "?".
        { "Mia \U0001F981", "Mia \u25a1" },
        { "\U0001F468\u200D\U0001F469\u200D\U0001F467\u2764\uFE0F", "\u25a1\u25a1" },
        { "\u05e0\u05d5\u05e2\u05d4 \U0001F981", "\u25a1 \u05d4\u05e2\u05d5\u05e0" },
        { "Kx\u0306i", "Kxi" },
        { "\u0102na \u0218tefan \u010capek", null },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_is_drawn_in_the_order_it_is_seen_with_a_box_for_each_cluster_no_face_holds(string text, string? shown)
    {
        Assert.Equal(shown, ShownText.Of(text));
        if (shown is not null)
        {
            Assert.All(shown.EnumerateRunes(), r => Assert.True(FontLibrary.Holds(r.Value), $"U+{r.Value:X4} has no glyph in the atlases"));
        }
    }
}
