using System.Numerics;
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.UI;

/// <summary>A 1920 x 1080 window with one canvas (scale 1), input scripted frame by frame.</summary>
internal sealed class WidgetHarness : IDisposable
{
    private readonly Harness _inner = new();
    private readonly ScriptedInput _input = new();

    public WidgetHarness()
    {
        Runtime.Ui.Attach(_input, new NullRenderer(), null);
        Canvas = Runtime.CreateNode("Canvas");
        Canvas.AddComponent(new Canvas());
        Runtime.Step();
    }

    public Runtime Runtime => _inner.Runtime;

    public Node Canvas { get; }

    public IEnumerable<string> Errors => _inner.Errors;

    /// <summary>A child of the canvas centred at a point of the 1920 x 1080 window (pixels, y down).</summary>
    public Node Place(string name, float centerX, float centerY, float width, float height)
    {
        Node node = Canvas.CreateChild(name);
        node.Rect.AnchorMin = node.Rect.AnchorMax = Vector2.Zero;
        node.Rect.Position = new Vector2(centerX, 1080 - centerY);
        node.Rect.Size = new Vector2(width, height);
        return node;
    }

    public void Frame(Action<InputFrame>? input = null)
    {
        _input.Next = input;
        Runtime.Step();
    }

    /// <summary>A press; a control just placed by the test is first left on screen long enough to take it, as a player's would be.</summary>
    public void Press(float x, float y)
    {
        if (UiSystem.ControlOf(Runtime.Ui.HitGraphic(new Vector2(x, y))) is { IsFresh: true })
        {
            Runtime.StepSeconds(Selectable.FreshControlSeconds);
        }

        PressNow(x, y);
    }

    /// <summary>A press in the next frame, whatever has just appeared there.</summary>
    public void PressNow(float x, float y) => Frame(f =>
    {
        f.Pointer = new Vector2(x, y);
        f.PointerPressed = true;
        f.PointerHeld = true;
    });

    public void Drag(float x, float y) => Frame(f =>
    {
        f.Pointer = new Vector2(x, y);
        f.PointerHeld = true;
    });

    public void Release(float x, float y) => Frame(f =>
    {
        f.Pointer = new Vector2(x, y);
        f.PointerHeld = false;
        f.PointerReleased = true;
    });

    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public void Keys(params Key[] keys) => Frame(f =>
    {
        foreach (Key k in keys)
        {
            f.AddKeyDown(k);
        }
    });

    public void Type(string text) => Frame(f =>
    {
        foreach (char c in text)
        {
            f.AddTyped(c);
        }
    });

    public void Dispose() => _inner.Dispose();

    private sealed class ScriptedInput : IInputSource
    {
        public Action<InputFrame>? Next { get; set; }

        public void Poll(InputFrame frame)
        {
            frame.WindowWidth = 1920;
            frame.WindowHeight = 1080;
            Next?.Invoke(frame);
            Next = null;
        }
    }

    private sealed class NullRenderer : IRenderer
    {
        public void Render(DrawList list)
        {
        }
    }
}
