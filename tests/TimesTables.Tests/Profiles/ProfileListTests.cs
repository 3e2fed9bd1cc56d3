/*
 * Checks the rules a list of profiles keeps for names, numbers, pictures and its file. Most tests
 * change one list and then open another on the same path, so that what is compared has been
 * through the disk. Others write the file by hand first, to see how odd or broken content is read.
 * The last one lets two lists write to one file at once. A list with no file behind it starts with
 * Player 1 alone, which the counts and numbers below rely on.
 */
using GameKit;
using GameProfiles;

namespace GameTests.Profiles;

public sealed class ProfileListTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "times-tables-profiles-" + Guid.NewGuid().ToString("N")[..12]);
    /// <summary>
    /// Collects the log entries of every list the test opens, so that a report of damage can be
    /// looked for.
    /// </summary>
    private readonly RecordingLogSink _sink = new();

    public ProfileListTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string ListPath => Path.Combine(_folder, ProfileList.FileName);

    /// <summary>
    /// Each call reads the file again, which makes it the way to see what a change really left on
    /// disk.
    /// </summary>
    private ProfileList Open() => ProfileList.Open(ListPath, new Log(_sink));

    public static TheoryData<string, string, ProfileChange, string?> Names => new()
    {
        // The name already there, the one asked for, what comes of it, and the name as kept.
        { "Ada", "  Sam  ", ProfileChange.Done, "Sam" },
        { "Ada", "Sam \u00a0  Lee", ProfileChange.Done, "Sam Lee" },
        { "Sam  Lee", "Sam Lee", ProfileChange.NameTaken, null },
        { "Ada", "ADA", ProfileChange.NameTaken, null },
        { "Zo\u00eb", "zoe\u0308", ProfileChange.NameTaken, null },
        { "Ada", "   ", ProfileChange.NameNotWellFormed, null },
        { "Ada", "", ProfileChange.NameNotWellFormed, null },
        { "Ada", new string('x', 24), ProfileChange.Done, new string('x', 24) },
        { "Ada", new string('x', 25), ProfileChange.NameNotWellFormed, null },

        // Length counts what a reader sees: a letter with its accent, an emoji of several code points.
        { "Ada", string.Concat(Enumerable.Repeat("e\u0301", 24)), ProfileChange.Done, new string('\u00e9', 24) },
        { "Ada", "A" + string.Concat(Enumerable.Repeat("\U0001F981", 23)), ProfileChange.Done, "A" + string.Concat(Enumerable.Repeat("\U0001F981", 23)) },
        { "Ada", "A" + string.Concat(Enumerable.Repeat("\U0001F468\u200D\U0001F469\u200D\U0001F467", 23)), ProfileChange.Done, "A" + string.Concat(Enumerable.Repeat("\U0001F468\u200D\U0001F469\u200D\U0001F467", 23)) },
        { "Ada", string.Concat(Enumerable.Repeat("\U0001F468\u200D\U0001F469\u200D\U0001F467", 25)), ProfileChange.NameNotWellFormed, null },

        // Emoji alone could draw as nothing but boxes: a name needs a letter or a digit.
        { "Ada", string.Concat(Enumerable.Repeat("\U0001F981", 24)), ProfileChange.NameNeedsLetter, null },
        { "Ada", "\U0001F981\u2764\uFE0F", ProfileChange.NameNeedsLetter, null },
        { "Ada", "Mia \U0001F981", ProfileChange.Done, "Mia \U0001F981" },
        { "Ada", "Kai 2", ProfileChange.Done, "Kai 2" },

        // Right to left, and the invisible characters that could turn the screen's text around or hide a difference.
        { "Ada", "\u05e0\u05d5\u05e2\u05d4", ProfileChange.Done, "\u05e0\u05d5\u05e2\u05d4" },
        { "Ada", "\u0644\u064a\u0644\u0649", ProfileChange.Done, "\u0644\u064a\u0644\u0649" },
        { "Ada", "\u202eSam\u202c", ProfileChange.Done, "Sam" },
        { "Ada", "\u2067\u05e0\u05d5\u05e2\u05d4\u2069 \u200fTom\u200e", ProfileChange.Done, "\u05e0\u05d5\u05e2\u05d4 Tom" },
        { "Ada", "A\u200bd\u2060a\ufeff", ProfileChange.NameTaken, null },
        { "Ada", "\u200e\u200f\u202a\u2066", ProfileChange.NameNotWellFormed, null },
        { "Ada", "Sam\nTom", ProfileChange.NameNotWellFormed, null },
        { "Ada", "\tSam\r\n", ProfileChange.Done, "Sam" },
        { "Ada", "Sam\u0007", ProfileChange.NameNotWellFormed, null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_is_kept_tidied_when_it_is_one_to_24_letters_and_unlike_every_other(string there, string asked, ProfileChange expected, string? kept)
    {
        ProfileList list = Open();
        Assert.Equal(ProfileChange.Done, list.Add(there, 1, out _));
        Assert.Equal(expected, list.Add(asked, 2, out Profile? added));
        // Player 1 and the name already there make 2, and an accepted name makes 3. A refusal must
        // leave the file as it was.
        Assert.Equal(expected == ProfileChange.Done ? 3 : 2, Open().Profiles.Count);
        // A refused name gives back no profile, so both sides are null in those rows.
        Assert.Equal(kept, added?.Name);
        if (added is not null)
        {
            Assert.Equal(kept, Open().Find(added.Id)!.Name);
        }
    }

    [Fact]
    public void A_stored_name_is_read_tidied_and_one_kept_before_the_letter_rule_is_not_lost()
    {
        File.WriteAllText(ListPath, """{"next": 4, "profiles": [{"id": 1, "name": "\u202eAda\u202c", "picture": 2}, {"id": 3, "name": "\ud83e\udd81"}]}""");
        Assert.Equal(["Ada", "\U0001F981"], Open().Profiles.Select(p => p.Name));
        Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*"));
    }

    [Fact]
    public void At_most_30_profiles_and_the_last_one_cannot_go_and_a_number_is_never_given_twice()
    {
        ProfileList list = Open();
        // Player 1 holds the first place, so numbers 2 to 30 fill the list; the remainder keeps
        // each picture within range.
        for (int i = 2; i <= ProfileNames.MaxProfiles; i++)
        {
            Assert.Equal(ProfileChange.Done, list.Add($"Child {i}", i % ProfileList.Pictures, out _));
        }

        Assert.Equal(ProfileChange.TooMany, list.Add("One more", 0, out _));
        Assert.Equal(ProfileChange.Done, list.Remove(30));
        Assert.Equal(ProfileChange.Done, list.Add("One more", 0, out Profile? added));
        // Number 30 has just become free, but the next child gets 31: a number given once is not
        // used again.
        Assert.Equal(31, added!.Id);

        // The children are taken from a copy read off the disk, so removing them does not disturb
        // the loop; skipping one spares Player 1.
        foreach (Profile profile in Open().Profiles.Skip(1).ToList())
        {
            Assert.Equal(ProfileChange.Done, list.Remove(profile.Id));
        }

        Assert.Equal(ProfileChange.LastProfile, list.Remove(1));
        Assert.Equal(["Player 1"], Open().Profiles.Select(p => p.Name));
    }

    [Fact]
    public void Rename_and_a_new_picture_are_kept_and_a_rename_may_change_only_the_case()
    {
        ProfileList list = Open();
        list.Add("Sam", 4, out Profile? sam);
        Assert.Equal(ProfileChange.NameTaken, list.Rename(sam!.Id, "player 1"));
        // A profile's own name does not count as taken, so "Sam" may become "SAM", though "player
        // 1" clashed with someone else's.
        Assert.Equal(ProfileChange.Done, list.Rename(sam.Id, "SAM"));
        Assert.Equal(ProfileChange.Done, list.Rename(1, "Ada"));
        Assert.Equal(ProfileChange.Done, list.ChangePicture(sam.Id, 7));
        Assert.Equal(ProfileChange.NoSuchProfile, list.ChangePicture(99, 1));
        // Compares whole profiles in order: the rename of Player 1 left picture 0 alone, and the
        // refused change for number 99 added nothing.
        Assert.Equal([new Profile(1, "Ada", 0), new Profile(sam.Id, "SAM", 7)], Open().Profiles);
    }

    /// <summary>
    /// Text that is not JSON, and JSON that is not an object, both fall back to Player 1. In the
    /// last row the nameless profile 3 is dropped, while Sam stays and only the picture, 99, is
    /// brought into range.
    /// </summary>
    public static TheoryData<string, string[]> Damaged => new()
    {
        { "{ not json", ["Player 1"] },
        { "[1, 2]", ["Player 1"] },
        { """{"next": 5, "profiles": [{"id": 1, "name": "Ada", "picture": 2}, {"id": 3, "name": ""}, {"id": 4, "name": "Sam", "picture": 99}]}""", ["Ada", "Sam"] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_list_is_set_aside_and_the_game_goes_on_with_what_it_could_read(string content, string[] kept)
    {
        File.WriteAllText(ListPath, content);
        ProfileList list = Open();
        Assert.Equal(kept, list.Profiles.Select(p => p.Name));
        Assert.All(list.Profiles, p => Assert.InRange(p.Picture, 0, ProfileList.Pictures - 1));
        string aside = Assert.Single(Directory.GetFiles(_folder, ProfileList.FileName + ".damaged-*"));
        // The file set aside holds the damaged content unchanged, so nothing the list could not
        // read is lost.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(_sink.Entries, e => e.Message.Contains("damaged", StringComparison.Ordinal));

        // What could be read is written back clean: the next start finds nothing wrong, and numbers are not given again.
        Assert.Equal(kept, Open().Profiles.Select(p => p.Name));
        // Still one file set aside: opening the repaired list did not make a second.
        Assert.Single(Directory.GetFiles(_folder, "*.damaged-*"));
        list.Add("New", 0, out Profile? added);
        // In the last row this covers number 3 too, whose profile was dropped when the file was
        // read.
        Assert.DoesNotContain(added!.Id, new[] { 1, 3, 4 });
    }

    [Fact]
    public void Two_copies_adding_children_at_the_same_moment_keep_every_child()
    {
        // Two lists on one folder, as two copies of the game would have, each adding its children as fast as it can.
        ProfileList[] copies = [Open(), Open()];
        // Both threads wait here until the other is ready, so their changes overlap instead of
        // running one after the other.
        using var start = new Barrier(copies.Length);
        var changes = new ProfileChange[copies.Length][];
        Thread[] adding = copies.Select((list, c) => new Thread(() =>
        {
            start.SignalAndWait();
            // Each thread fills only its own slot, and the slots are read after both joins, so no
            // lock is needed. Twice 14 children and Player 1 make 29, within the limit of 30, so
            // no add may be refused as one too many.
            changes[c] = Enumerable.Range(1, 14).Select(i => list.Add($"Copy {c} child {i}", i % ProfileList.Pictures, out _)).ToArray();
        })).ToArray();
        Array.ForEach(adding, t => t.Start());
        Array.ForEach(adding, t => t.Join());

        Assert.All(changes.SelectMany(c => c), change => Assert.Equal(ProfileChange.Done, change));
        Profile[] kept = [.. Open().Profiles];
        // Two lists that each worked out the next number from their own memory would give the same
        // one twice; this would show it.
        Assert.Equal(kept.Length, kept.Select(p => p.Id).Distinct().Count());
        // Both sides are sorted, since the order in which the two threads' children land in the
        // file differs from run to run.
        Assert.Equal(
            Enumerable.Range(0, 2).SelectMany(c => Enumerable.Range(1, 14).Select(i => $"Copy {c} child {i}")).Append("Player 1").Order(StringComparer.Ordinal),
            kept.Select(p => p.Name).Order(StringComparer.Ordinal));
    }
}
