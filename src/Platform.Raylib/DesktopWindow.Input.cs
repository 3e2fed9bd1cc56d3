using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

public sealed partial class DesktopWindow
{
    // Keys whose auto-repeat the game wants: holding Backspace clears a field, holding an arrow moves on.
    private static readonly KeyboardKey[] RepeatingKeys =
    [
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down,
    ];

    /// <summary>Where the frame puts a pointer that is not over the window: over nothing.</summary>
    public static readonly System.Numerics.Vector2 Outside = new(-1, -1);

    // Raylib knows the mouse button only as its state at each poll of the window's events: a press and a release
    // that come between two polls are never seen, and a release followed by the next press reads as one long hold
    // that ends over the second key (so neither tap works anything). One poll a frame is too few for a quick child
    // on a loaded machine, so the window also polls while it waits for the next tick, keeps every change of the
    // button with where the pointer was, and hands the frames one change each, in the order they came.
    private readonly Queue<(bool Down, System.Numerics.Vector2 At)> _buttonChanges = new();

    // Where the pointer was at the last poll (drawing pixels).
    private System.Numerics.Vector2 _polledPointer;

    // What the polls between two frames saw of the keyboard and the wheel; raylib forgets it at its next poll. Each
    // key and character keeps how many button changes came before it, so that it reaches the game no earlier than
    // they do: a Return typed after the last key's tap must not submit the answer before that tap is handed out.
    private readonly List<(KeyboardKey Key, long After)> _keysSeen = new(8);
    private readonly List<(int Codepoint, long After)> _charsSeen = new(8);
    private readonly List<KeyboardKey> _keysDue = new(8);
    private readonly List<int> _charsDue = new(8);
    private long _changesSeen;
    private long _changesGiven;
    private float _wheelSeen;

    // A resize seen by any poll, for the next frame's start and for the next frame shown (see EndFrameInParts).
    private bool _resizedForFrame;
    private bool _resizedForSwap;

    /// <summary>Polls the window's events and keeps what the game has not read yet.</summary>
    private void PollEvents()
    {
        Rl.PollInputEvents();
        CollectInput();
    }

    /// <summary>Keeps what the last poll of the window's events saw (every poll, raylib's own in EndDrawing too).</summary>
    private void CollectInput()
    {
        // A poll gives only where the pointer ended up. A press is put there: the pointer comes to a key, then
        // presses. A release is put where the pointer was held at the poll before: a quick tap lets go and moves
        // straight on to the next key, often within one poll, and must not read as a press let go over that key.
        System.Numerics.Vector2 pointer = Rl.GetMousePosition() * RenderScale();
        if (Rl.IsMouseButtonPressed(MouseButton.Left))
        {
            _buttonChanges.Enqueue((true, pointer));
            _changesSeen++;
        }
        else if (Rl.IsMouseButtonReleased(MouseButton.Left))
        {
            _buttonChanges.Enqueue((false, _polledPointer));
            _changesSeen++;
        }

        _polledPointer = pointer;

        for (int raw = Rl.GetKeyPressed(); raw != 0; raw = Rl.GetKeyPressed())
        {
            _keysSeen.Add(((KeyboardKey)raw, _changesSeen));
        }

        foreach (KeyboardKey repeating in RepeatingKeys)
        {
            if (Rl.IsKeyPressedRepeat(repeating))
            {
                _keysSeen.Add((repeating, _changesSeen));
            }
        }

        for (int codepoint = Rl.GetCharPressed(); codepoint != 0; codepoint = Rl.GetCharPressed())
        {
            _charsSeen.Add((codepoint, _changesSeen));
        }

        _wheelSeen += Rl.GetMouseWheelMove();
        if (Rl.IsWindowResized())
        {
            _resizedForFrame = true;
            _resizedForSwap = true;
        }
    }

    public void Poll(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ObjectDisposedException.ThrowIf(_disposed, this);
        frame.BeginFrame();

        frame.WindowWidth = Rl.GetRenderWidth();
        frame.WindowHeight = Rl.GetRenderHeight();
        frame.PictureLost = _pictureLost;
        _pictureLost = false;
        frame.WindowFocused = Rl.IsWindowFocused();
        frame.WindowMinimized = Rl.IsWindowMinimized();

        // One change of the button a frame, where the pointer was as it came; with none waiting, the pointer as it
        // is now. Raylib reports the mouse in window units; the game works in drawing pixels.
        if (_buttonChanges.TryDequeue(out (bool Down, System.Numerics.Vector2 At) change))
        {
            frame.PointerPressed = change.Down;
            frame.PointerReleased = !change.Down;
            frame.PointerHeld = change.Down;
            frame.Pointer = change.At;
            _changesGiven++;
        }
        else
        {
            // Changes that came in pairs within one poll cancel out, so the state now agrees with those handed out.
            frame.PointerHeld = Rl.IsMouseButtonDown(MouseButton.Left);

            // Raylib keeps the last position it saw inside once the pointer has left the window; a pointer that is
            // elsewhere must hover nothing. A drag that leaves the window still goes where the pointer goes.
            frame.Pointer = Rl.IsCursorOnScreen() || frame.PointerHeld
                ? Rl.GetMousePosition() * RenderScale()
                : Outside;
        }

        frame.Wheel = _wheelSeen;
        _wheelSeen = 0;
        frame.ShiftHeld = Rl.IsKeyDown(KeyboardKey.LeftShift) || Rl.IsKeyDown(KeyboardKey.RightShift);

        bool toggleFullScreen = false;
        foreach (KeyboardKey raw in TakeDue(_keysSeen, _keysDue))
        {
            // F11 switches full screen, as in every desktop program; read from the queue, so a quick tap is never
            // missed. The game hears the key as well.
            if (raw == KeyboardKey.F11)
            {
                toggleFullScreen = !toggleFullScreen;
            }

            Key key = MapKey(raw);
            if (key != Key.None)
            {
                frame.AddKeyDown(key);
            }
        }

        foreach (int codepoint in TakeDue(_charsSeen, _charsDue))
        {
            AddTyped(frame, codepoint);
        }

        if (toggleFullScreen)
        {
            ToggleFullScreen();
        }
    }

    /// <summary>Takes out, in order, what came before the button changes not handed out yet.</summary>
    private List<T> TakeDue<T>(List<(T Item, long After)> seen, List<T> due)
    {
        due.Clear();
        int kept = 0;
        for (int i = 0; i < seen.Count; i++)
        {
            if (seen[i].After <= _changesGiven)
            {
                due.Add(seen[i].Item);
            }
            else
            {
                seen[kept++] = seen[i];
            }
        }

        seen.RemoveRange(kept, seen.Count - kept);
        return due;
    }

    private static void AddTyped(InputFrame frame, int codepoint)
    {
        // Control characters arrive as keys; a broken codepoint is dropped rather than typed as garbage.
        if (codepoint < 32 || codepoint == 127 || !Rune.IsValid(codepoint))
        {
            return;
        }

        var rune = new Rune(codepoint);
        Span<char> chars = stackalloc char[2];
        int count = rune.EncodeToUtf16(chars);
        for (int i = 0; i < count; i++)
        {
            frame.AddTyped(chars[i]);
        }
    }

    internal static Key MapKey(KeyboardKey key) => key switch
    {
        KeyboardKey.Enter => Key.Return,
        KeyboardKey.KpEnter => Key.KeypadEnter,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.F11 => Key.F11,
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.D0 + (key - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => Key.Keypad0 + (key - KeyboardKey.Kp0),
        _ => Key.None,
    };
}
