using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>
/// One steady frame of a screen with 200 widgets: input routing, updates, layout with nothing changed,
/// and building the draw list. The steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Clock = new FixedStepClock(1.0 / 60.0), LogSink = new RecordingLogSink() });
        _runtime.Ui.Attach(new StillPointer(), new DiscardingRenderer(), new ApproximateTextMeasurer());
        Node canvas = _runtime.CreateNode("Canvas");
        canvas.AddComponent(new Canvas());
        for (int i = 0; i < 50; i++)
        {
            float x = 100 + ((i % 10) * 170), y = 100 + ((i / 10) * 180);
            Node panel = Place(canvas, $"Panel{i}", x, y, 160, 170);
            panel.AddComponent(new Image(Color.FromHex("#D6EAF8")) { CornerRadius = -0.2f });
            Node button = Place(panel, "Button", 0, 30, 140, 80, centred: true);
            button.AddComponent(new Image(Color.FromHex("#0072B2")) { CornerRadius = -0.25f });
            button.AddComponent(new Button());
            Node caption = Place(button, "Caption", 0, 0, 130, 70, centred: true);
            caption.AddComponent(new Label($"x{i}") { FontSize = 44, Color = Color.White, Bold = true });
            Node note = Place(panel, "Note", 0, -50, 150, 50, centred: true);
            note.AddComponent(new Label($"<b>{i}</b> facts") { FontSize = 32 });
        }

        // Warm up: first layout, first text layout, list growth.
        for (int i = 0; i < 10; i++)
        {
            _runtime.Step();
        }
    }

    private static Node Place(Node parent, string name, float x, float y, float w, float h, bool centred = false)
    {
        Node node = parent.CreateChild(name);
        Vector2 anchor = centred ? new Vector2(0.5f, 0.5f) : Vector2.Zero;
        node.Rect.AnchorMin = node.Rect.AnchorMax = anchor;
        node.Rect.Position = new Vector2(x, y);
        node.Rect.Size = new Vector2(w, h);
        return node;
    }

    [Benchmark]
    public int SteadyFrame()
    {
        _runtime.Step();
        return _runtime.Ui.DrawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    private sealed class StillPointer : IInputSource
    {
        public void Poll(InputFrame frame)
        {
            frame.WindowWidth = 1920;
            frame.WindowHeight = 1080;
            frame.Pointer = new Vector2(400, 300);
        }
    }

    private sealed class DiscardingRenderer : IRenderer
    {
        public void Render(DrawList list)
        {
        }
    }
}
