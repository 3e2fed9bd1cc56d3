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

    // Polls come between frames as well as once in each (see WaitForTick); what they saw waits here for the game.
    private readonly InputBacklog _backlog = new();
    private float _wheelSeen;

    // A resize seen by any poll, for the next frame's start and for the next frame shown (see EndFrameInParts).
    private bool _resizedForFrame;
    private bool _resizedForSwap;

    // Raylib says the window was asked to close only until its next poll, which may now come before the loop asks.
    private bool _closeAsked;

    /// <summary>Polls the window's events and keeps what the game has not read yet.</summary>
    private void PollEvents()
    {
        Rl.PollInputEvents();
        CollectInput();
    }

    /// <summary>Keeps what the last poll of the window's events saw (every poll, raylib's own in EndDrawing too).</summary>
    private void CollectInput()
    {
        _backlog.Polled(
            Rl.GetMousePosition() * RenderScale(), Rl.IsMouseButtonPressed(MouseButton.Left), Rl.IsMouseButtonReleased(MouseButton.Left));
        for (int raw = Rl.GetKeyPressed(); raw != 0; raw = Rl.GetKeyPressed())
        {
            _backlog.Key(raw);
        }

        foreach (KeyboardKey repeating in RepeatingKeys)
        {
            if (Rl.IsKeyPressedRepeat(repeating))
            {
                _backlog.Key((int)repeating);
            }
        }

        for (int codepoint = Rl.GetCharPressed(); codepoint != 0; codepoint = Rl.GetCharPressed())
        {
            _backlog.Char(codepoint);
        }

        _wheelSeen += Rl.GetMouseWheelMove();
        _closeAsked |= Rl.WindowShouldClose();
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
        if (_backlog.TryTakeChange(out bool down, out System.Numerics.Vector2 at))
        {
            frame.PointerPressed = down;
            frame.PointerReleased = !down;
            frame.PointerHeld = down;
            frame.Pointer = at;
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
        foreach (int code in _backlog.TakeKeys())
        {
            var raw = (KeyboardKey)code;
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

        foreach (int codepoint in _backlog.TakeChars())
        {
            AddTyped(frame, codepoint);
        }

        if (toggleFullScreen)
        {
            ToggleFullScreen();
        }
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
