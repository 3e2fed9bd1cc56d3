using RuntimeKit;
using System.Numerics;
using Platform;
using VorlaScreenOrientationManager;

namespace GameTests.ScreenLayout;

/// <summary>
/// A headless runtime with one canvas, at 60 fixed steps a second with a recorded log, for the layout
/// classes on their own. At 1920 x 1080 (and 1080 x 1920) a canvas unit is one pixel.
/// </summary>
internal sealed class Stage : IDisposable
{
    public Stage(int width = 1920, int height = 1080)
    {
        Runtime = TestRuntime.Start(Log, seed: 5);
        Runtime.Screen.SetSize(width, height);
        Canvas = Runtime.CreateNode("Canvas");
        Canvas.AddComponent(new Canvas());
    }

    public Runtime Runtime { get; }

    public RecordingLogSink Log { get; } = new();

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    public Node Canvas { get; }

    public Screen Screen => Runtime.Screen;

    public long Frame => Runtime.Time.FrameCount;

    public void Step(int frames = 1) => Runtime.StepFrames(frames);

    public ScreenOrientationManager AddManager(string name = "Orientation") =>
        Runtime.CreateNode(name).AddComponent(new ScreenOrientationManager());

    /// <summary>A box of this size in the middle of the canvas with the given number of children.</summary>
    public Node Box(string name, float width, float height, int children = 0)
    {
        Node node = Canvas.CreateChild(name);
        node.Rect.Size = new Vector2(width, height);
        for (int i = 0; i < children; i++)
        {
            node.CreateChild($"c{i}");
        }

        return node;
    }

    /// <summary>Where a child lies inside its parent: from the parent's left and top edges, and its size.</summary>
    public static RectF InParent(Node child)
    {
        RectF outer = child.Parent!.Rect.CanvasBounds;
        RectF inner = child.Rect.CanvasBounds;
        return new RectF(inner.X - outer.X, outer.YMax - inner.YMax, inner.Width, inner.Height);
    }

    public void Dispose() => Runtime.Dispose();
}
