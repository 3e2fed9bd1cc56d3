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

        // Raylib reports the mouse in window units; the game works in drawing pixels.
        frame.PointerPressed = Rl.IsMouseButtonPressed(MouseButton.Left);
        frame.PointerHeld = Rl.IsMouseButtonDown(MouseButton.Left);
        frame.PointerReleased = Rl.IsMouseButtonReleased(MouseButton.Left);

        // Raylib keeps the last position it saw inside once the pointer has left the window; a pointer that is
        // elsewhere must hover nothing. A drag that leaves the window still goes where the pointer goes.
        frame.Pointer = Rl.IsCursorOnScreen() || frame.PointerHeld || frame.PointerPressed || frame.PointerReleased
            ? Rl.GetMousePosition() * RenderScale()
            : Outside;
        frame.Wheel = Rl.GetMouseWheelMove();
        frame.ShiftHeld = Rl.IsKeyDown(KeyboardKey.LeftShift) || Rl.IsKeyDown(KeyboardKey.RightShift);

        bool toggleFullScreen = false;
        for (int raw = Rl.GetKeyPressed(); raw != 0; raw = Rl.GetKeyPressed())
        {
            // F11 switches full screen, as in every desktop program; read from the queue, so a quick tap is never
            // missed. The game hears the key as well.
            if ((KeyboardKey)raw == KeyboardKey.F11)
            {
                toggleFullScreen = !toggleFullScreen;
            }

            Key key = MapKey((KeyboardKey)raw);
            if (key != Key.None)
            {
                frame.AddKeyDown(key);
            }
        }

        foreach (KeyboardKey repeating in RepeatingKeys)
        {
            if (Rl.IsKeyPressedRepeat(repeating))
            {
                frame.AddKeyDown(MapKey(repeating));
            }
        }

        for (int codepoint = Rl.GetCharPressed(); codepoint != 0; codepoint = Rl.GetCharPressed())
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
