using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>
/// One frame in which nothing changed, on a synthetic screen of panels, buttons and labels, at growing
/// widget counts: input routing with the pointer resting over a button, updates, layout with nothing to
/// do. Headless (as in tests), and with a renderer attached (the draw list is built and handed over, as
/// the desktop does on a frame it draws). The headless frame should not grow with the widget count, and
/// no steady frame should allocate.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private Runtime _headless = null!;
    private Runtime _drawn = null!;

    /// <summary>Nodes on the screen, each drawing something (a panel, a button, its caption or a note).</summary>
    [Params(10, 100, 1_000, 10_000)]
    public int Widgets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _headless = Build(Widgets, renderer: null);
        _drawn = Build(Widgets, new DiscardingRenderer());
    }

    private static Runtime Build(int widgets, IRenderer? renderer)
    {
        var runtime = new Runtime(new RuntimeOptions { Clock = new FixedStepClock(1.0 / 60.0), LogSink = new RecordingLogSink() });
        runtime.Ui.Attach(new StillPointer(), renderer, new ApproximateTextMeasurer());
        Node canvas = runtime.CreateNode("Canvas");
        canvas.AddComponent(new Canvas());

        // Panels of four widgets each, in rows of ten going up past the top of the window; the pointer rests
        // on the first panel's button, the last thing a hit test walking down from the top would reach.
        int made = 0;
        for (int i = 0; made < widgets; i++)
        {
            float x = 100 + ((i % 10) * 170), y = 100 + ((i / 10) * 180);
            Node panel = Place(canvas, $"Panel{i}", x, y, 160, 170);
            panel.AddComponent(new Image(Color.FromHex("#D6EAF8")) { CornerRadius = -0.2f });
            if (++made == widgets)
            {
                break;
            }

            Node button = Place(panel, "Button", 0, 30, 140, 80, centred: true);
            button.AddComponent(new Image(Color.FromHex("#0072B2")) { CornerRadius = -0.25f });
            button.AddComponent(new Button());
            if (++made == widgets)
            {
                break;
            }

            Node caption = Place(button, "Caption", 0, 0, 130, 70, centred: true);
            caption.AddComponent(new Label($"x{i}") { FontSize = 44, Color = Color.White, Bold = true });
            if (++made == widgets)
            {
                break;
            }

            Node note = Place(panel, "Note", 0, -50, 150, 50, centred: true);
            note.AddComponent(new Label($"<b>{i}</b> facts") { FontSize = 32 });
            made++;
        }

        // Warm up: first layout, first text layout, list growth.
        for (int i = 0; i < 10; i++)
        {
            runtime.Step();
        }

        if (runtime.Ui.Hovered is null)
        {
            throw new InvalidOperationException("The pointer should rest on a button; the benchmark would measure a miss.");
        }

        return runtime;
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

    /// <summary>An unchanged frame without a renderer: the runtime's own per-frame work.</summary>
    [Benchmark(Baseline = true)]
    public long StillFrame()
    {
        _headless.Step();
        return _headless.Time.FrameCount;
    }

    /// <summary>An unchanged frame with a renderer attached, as the desktop runs a frame that it draws.</summary>
    [Benchmark]
    public int StillFrameDrawn()
    {
        _drawn.Step();
        return _drawn.Ui.DrawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _headless.Dispose();
        _drawn.Dispose();
    }

    private sealed class StillPointer : IInputSource
    {
        public void Poll(InputFrame frame)
        {
            frame.WindowWidth = 1920;
            frame.WindowHeight = 1080;
            frame.Pointer = new Vector2(100, 950);
        }
    }

    private sealed class DiscardingRenderer : IRenderer
    {
        public void Render(DrawList list)
        {
        }
    }
}
