using System.Numerics;

namespace Platform.Raylib;

/// <summary>
/// What the window's polls saw and the game has not been handed yet. Raylib knows the mouse button only as its
/// state at each poll: a press and a release between two polls are never seen, and a release followed by the next
/// press reads as one long hold. So the window polls between frames too, and this keeps every change of the button
/// with where it happened and hands the frames one change each, in order, with the keys and characters that came
/// no later than it.
/// </summary>
internal sealed class InputBacklog
{
    private readonly Queue<(bool Down, Vector2 At)> _changes = new();
    private readonly List<(int Code, long After)> _keys = new(8);
    private readonly List<(int Code, long After)> _chars = new(8);
    private readonly List<int> _keysDue = new(8);
    private readonly List<int> _charsDue = new(8);
    private Vector2 _polledPointer;
    private long _changesSeen;
    private long _changesGiven;

    /// <summary>
    /// What one poll saw of the button, and where the pointer ended up. A poll gives only that end: a press is put
    /// there (the pointer comes to a key, then presses), a release where the pointer was at the poll before, since a
    /// quick tap lets go and moves straight on to the next key, often within one poll, and must not read as a press
    /// let go over that key.
    /// </summary>
    public void Polled(Vector2 pointer, bool pressed, bool released)
    {
        if (pressed)
        {
            _changes.Enqueue((true, pointer));
            _changesSeen++;
        }
        else if (released)
        {
            _changes.Enqueue((false, _polledPointer));
            _changesSeen++;
        }

        _polledPointer = pointer;
    }

    /// <summary>A key that went down (raylib's code), after the button changes seen so far.</summary>
    public void Key(int code) => _keys.Add((code, _changesSeen));

    /// <summary>A typed character (a code point), after the button changes seen so far.</summary>
    public void Char(int codepoint) => _chars.Add((codepoint, _changesSeen));

    /// <summary>The next change of the button for this frame, if one waits.</summary>
    public bool TryTakeChange(out bool down, out Vector2 at)
    {
        if (_changes.TryDequeue(out (bool Down, Vector2 At) change))
        {
            _changesGiven++;
            (down, at) = change;
            return true;
        }

        (down, at) = (false, default);
        return false;
    }

    /// <summary>The keys due by the changes handed out so far, in order (the list is reused by the next call).</summary>
    public IReadOnlyList<int> TakeKeys() => TakeDue(_keys, _keysDue);

    /// <summary>As <see cref="TakeKeys"/>, for typed characters.</summary>
    public IReadOnlyList<int> TakeChars() => TakeDue(_chars, _charsDue);

    private List<int> TakeDue(List<(int Code, long After)> seen, List<int> due)
    {
        due.Clear();
        int kept = 0;
        for (int i = 0; i < seen.Count; i++)
        {
            if (seen[i].After <= _changesGiven)
            {
                due.Add(seen[i].Code);
            }
            else
            {
                seen[kept++] = seen[i];
            }
        }

        seen.RemoveRange(kept, seen.Count - kept);
        return due;
    }
}
