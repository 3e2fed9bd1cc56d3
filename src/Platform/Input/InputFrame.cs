using System.Numerics;

namespace Platform.Input;

public enum Key
{
    None,
    Return,
    KeypadEnter,
    Escape,
    Backspace,
    Delete,
    Tab,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    D0,
    D1,
    D2,
    D3,
    D4,
    D5,
    D6,
    D7,
    D8,
    D9,
    Keypad0,
    Keypad1,
    Keypad2,
    Keypad3,
    Keypad4,
    Keypad5,
    Keypad6,
    Keypad7,
    Keypad8,
    Keypad9,
    F11,
}

/// <summary>What the input source saw since the previous frame. Pointer coordinates are window pixels, y down.</summary>
public sealed class InputFrame
{
    private readonly List<Key> _keysDown = new(8);
    private readonly List<char> _typed = new(8);

    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    /// <summary>The window has the keyboard focus (a state: it holds until the source says otherwise).</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>The window is minimised: nothing of it is seen (a state, like <see cref="WindowFocused"/>).</summary>
    public bool WindowMinimized { get; set; }

    public Vector2 Pointer { get; set; }

    /// <summary>The primary button went down this frame.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>The primary button is held.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The primary button went up this frame.</summary>
    public bool PointerReleased { get; set; }

    public float Wheel { get; set; }

    public bool ShiftHeld { get; set; }

    /// <summary>The window lost what it showed (restored, or given the focus back) and must be drawn again.</summary>
    public bool PictureLost { get; set; }

    /// <summary>Keys that went down this frame (key repeat included), in order.</summary>
    public IReadOnlyList<Key> KeysDown => _keysDown;

    /// <summary>Characters typed this frame, in order.</summary>
    public IReadOnlyList<char> Typed => _typed;

    public void AddKeyDown(Key key) => _keysDown.Add(key);

    public void AddTyped(char c) => _typed.Add(c);

    public bool WentDown(Key key) => _keysDown.Contains(key);

    /// <summary>Forgets the per-frame events; positions and held state carry over.</summary>
    public void BeginFrame()
    {
        _keysDown.Clear();
        _typed.Clear();
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0;
        PictureLost = false;
    }
}

/// <summary>Fills in the frame's input: the window backend, or a script in tests.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
