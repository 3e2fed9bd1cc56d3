/*
 * Feeds an InputBacklog hand-made polls, with no window or game running, and checks what comes
 * out. Polled, Key and Char put input in, in the order it happened. TryTakeChange then takes out
 * one button change, standing for one frame, and TakeKeys and TakeChars give what was typed before
 * the next change still waiting.
 */
using System.Numerics;
using Platform.Raylib;
using Raylib_cs;

namespace DesktopTests;

/// <summary>What the window's polls saw, handed to the frames in order: no quick tap lost, none misplaced.</summary>
public sealed class InputBacklogTests
{
    private static readonly Vector2 KeyOne = new(100, 400), KeyTwo = new(260, 400);

    /// <summary>
    /// Drains the backlog until TryTakeChange returns false, one entry for each change, so a second
    /// call on the same backlog would find nothing.
    /// </summary>
    private static List<(bool Down, Vector2 At)> Frames(InputBacklog backlog)
    {
        var changes = new List<(bool, Vector2)>();
        while (backlog.TryTakeChange(out bool down, out Vector2 at))
        {
            changes.Add((down, at));
        }

        return changes;
    }

    [Fact]
    public void A_release_read_with_the_move_on_to_the_next_key_is_put_where_the_pointer_was_held()
    {
        var backlog = new InputBacklog();
        backlog.Polled(KeyOne, pressed: true, released: false);
        // A poll with neither flag set adds no change: the four polls here give three entries.
        backlog.Polled(KeyOne, pressed: false, released: false);
        // The pointer is already at x = 260 when the release is read, but the button was last seen
        // held at x = 100, so the release is expected there.
        backlog.Polled(KeyTwo, pressed: false, released: true);
        backlog.Polled(KeyTwo, pressed: true, released: false);

        Assert.Equal([(true, KeyOne), (false, KeyOne), (true, KeyTwo)], Frames(backlog));
    }

    [Fact]
    public void A_tap_seen_whole_between_two_frames_reaches_the_game_as_a_press_then_a_release_one_frame_each()
    {
        var backlog = new InputBacklog();
        backlog.Polled(KeyOne, pressed: true, released: false);
        backlog.Polled(KeyOne, pressed: false, released: true);

        Assert.True(backlog.TryTakeChange(out bool first, out _));
        Assert.True(first);
        Assert.True(backlog.TryTakeChange(out bool second, out Vector2 at));
        Assert.False(second);
        Assert.Equal(KeyOne, at);
        Assert.False(backlog.TryTakeChange(out _, out _));
    }

    [Fact]
    public void Keys_and_characters_wait_for_the_button_changes_that_came_before_them_and_no_others()
    {
        var backlog = new InputBacklog();
        backlog.Key((int)KeyboardKey.Tab);
        backlog.Polled(KeyOne, pressed: true, released: false);
        backlog.Polled(KeyOne, pressed: false, released: true);
        backlog.Key((int)KeyboardKey.Enter);
        backlog.Char('7');

        // The first frame takes the press and the Tab typed before it; Return and the 7 came after the release.
        Assert.True(backlog.TryTakeChange(out _, out _));
        Assert.Equal([(int)KeyboardKey.Tab], backlog.TakeKeys());
        // The 7 was queued behind the release, which is still waiting.
        Assert.Empty(backlog.TakeChars());

        Assert.True(backlog.TryTakeChange(out _, out _));
        Assert.Equal([(int)KeyboardKey.Enter], backlog.TakeKeys());
        Assert.Equal([(int)'7'], backlog.TakeChars());

        // Once taken, they are gone.
        Assert.Empty(backlog.TakeKeys());
        Assert.Empty(backlog.TakeChars());
    }
}
