using System.Diagnostics;
using System.Text.Json;

namespace DesktopTests.Window;

/// <summary>
/// One layout dump: the window's size and safe area, every visible node's rectangle (x, y of the upper-left corner,
/// width, height) by path, the controls a press reaches now, and each text's smallest type as drawn (pixel size, line height).
/// </summary>
public sealed record LayoutSnapshot(
    int Width,
    int Height,
    float[] Safe,
    Dictionary<string, float[]> Nodes,
    IReadOnlyList<string> Controls,
    Dictionary<string, float[]> Texts);

/// <summary>Reads the game's layout dump (window-pixel rectangles of every visible control, by node path).</summary>
public static class LayoutFile
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// How long the dump must stay as it is before <see cref="WaitForSettled"/> trusts it. The game rewrites it on
    /// every change of layout (every frame of an entrance), and a control that has just appeared ignores the
    /// pointer for <see cref="Platform.Selectable.FreshControlSeconds"/>; this is longer than both need.
    /// </summary>
    public static readonly TimeSpan Quiet = TimeSpan.FromSeconds(Platform.Selectable.FreshControlSeconds + 0.2);

    /// <summary>
    /// Waits until the dump holds the node (and, when given, describes a window of that size), then returns
    /// every node's rectangle as x, y of the upper-left corner, width, height. Ends the game on a time-out.
    /// </summary>
    public static Dictionary<string, float[]> WaitFor(GameProcess game, string path, string mustHave, int? width = null, int? height = null) =>
        Wait(game, path, Holding(mustHave, width, height), Describe(mustHave, width, height), settled: false);

    /// <summary>
    /// As <see cref="WaitFor"/>, and then until the layout has stopped moving for <see cref="Quiet"/>: what it
    /// returns is where the controls rest, and controls shown with it take clicks.
    /// </summary>
    public static Dictionary<string, float[]> WaitForSettled(GameProcess game, string path, string mustHave, int? width = null, int? height = null) =>
        Wait(game, path, Holding(mustHave, width, height), Describe(mustHave, width, height), settled: true);

    /// <summary>Waits for a layout at rest whose nodes pass the test (<paramref name="what"/> says what it looks for).</summary>
    public static Dictionary<string, float[]> WaitForSettled(GameProcess game, string path, Func<Dictionary<string, float[]>, bool> holds, string what) =>
        Wait(game, path, (_, _, nodes) => holds(nodes), what, settled: true);

    /// <summary>As <see cref="WaitForSettled(GameProcess, string, string, int?, int?)"/>, with all the dump says.</summary>
    public static LayoutSnapshot WaitForSettledSnapshot(GameProcess game, string path, string mustHave, int? width = null, int? height = null)
    {
        Wait(game, path, Holding(mustHave, width, height), Describe(mustHave, width, height), settled: true);
        return Read(path) is { } text && Parse(text) is { } layout
            ? layout
            : throw game.Fail($"The layout dump {path} went away or was cut short after it settled.");
    }

    private static Func<int, int, Dictionary<string, float[]>, bool> Holding(string mustHave, int? width, int? height) =>
        (w, h, nodes) => (width is null || w == width) && (height is null || h == height) && nodes.ContainsKey(mustHave);

    private static string Describe(string mustHave, int? width, int? height) =>
        $"a layout with {mustHave}{(width is null ? string.Empty : $" in a {width} x {height} window")}";

    private static Dictionary<string, float[]> Wait(GameProcess game, string path, Func<int, int, Dictionary<string, float[]>, bool> holds, string what, bool settled)
    {
        var waited = Stopwatch.StartNew();
        string? last = null;
        var unchanged = Stopwatch.StartNew();
        while (waited.Elapsed < Timeout)
        {
            string? text = Read(path);
            if (text != last)
            {
                last = text;
                unchanged.Restart();
            }

            if (text is not null && (!settled || unchanged.Elapsed >= Quiet) && Parse(text) is { } layout && holds(layout.Width, layout.Height, layout.Nodes))
            {
                return layout.Nodes;
            }

            Thread.Sleep(50);
        }

        throw game.Fail($"No {what}{(settled ? " at rest" : string.Empty)} appeared in {path} within {Timeout.TotalSeconds:0} s.");
    }

    private static float[] Numbers(JsonElement array) => array.EnumerateArray().Select(v => v.GetSingle()).ToArray();

    private static Dictionary<string, float[]> ByPath(JsonElement map) => map.EnumerateObject().ToDictionary(p => p.Name, p => Numbers(p.Value));

    private static string? Read(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (IOException)
        {
            // Being replaced right now; try again.
            return null;
        }
    }

    private static LayoutSnapshot? Parse(string text)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            JsonElement root = doc.RootElement;
            JsonElement window = root.GetProperty("window");
            return new LayoutSnapshot(
                window[0].GetInt32(),
                window[1].GetInt32(),
                Numbers(root.GetProperty("safe")),
                ByPath(root.GetProperty("nodes")),
                root.GetProperty("controls").EnumerateArray().Select(c => c.GetString()!).ToList(),
                ByPath(root.GetProperty("texts")));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }
}
