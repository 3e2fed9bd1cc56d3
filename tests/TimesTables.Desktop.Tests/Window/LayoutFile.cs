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
    /// second press of a double click for <see cref="Platform.UI.Selectable.FreshControlSeconds"/>; this is longer than both need.
    /// </summary>
    public static readonly TimeSpan Quiet = TimeSpan.FromSeconds(Platform.UI.Selectable.FreshControlSeconds + 0.2);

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

    /// <summary>
    /// Waits for a layout at rest that passes the test, and returns all of it: the nodes' rectangles and the
    /// controls a click would work, with their captions. Ends the game on a time-out.
    /// </summary>
    public static Layout WaitForLayout(GameProcess game, string path, Func<Layout, bool> holds, string what)
    {
        ArgumentNullException.ThrowIfNull(holds);
        Layout? found = null;
        Wait(game, path, text => Parse(text) is { } layout && Full(text, layout) is { } full && holds(full) ? found = full : null, what, settled: true);
        return found!;
    }

    /// <summary>
    /// The layout once it has been at rest for <see cref="Quiet"/>, or, on a screen that keeps moving (the turning
    /// cogs), the latest one after <paramref name="longest"/>. Ends the game when there is no layout at all by then.
    /// </summary>
    public static Layout Latest(GameProcess game, string path, TimeSpan longest)
    {
        var waited = Stopwatch.StartNew();
        string? last = null;
        var unchanged = Stopwatch.StartNew();
        Layout? latest = null;
        while (true)
        {
            string? text = Read(path);
            if (text != last)
            {
                last = text;
                unchanged.Restart();
                latest = text is not null && Parse(text) is { } layout ? Full(text, layout) ?? latest : latest;
            }

            if (latest is not null && (unchanged.Elapsed >= Quiet || waited.Elapsed >= longest))
            {
                return latest;
            }

            if (waited.Elapsed >= longest + Timeout)
            {
                throw game.Fail($"No layout appeared in {path} within {(longest + Timeout).TotalSeconds:0} s.");
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>The layout as the file holds it now, or null when there is none yet (or it is being replaced).</summary>
    public static Layout? Now(string path) => Read(path) is { } text && Parse(text) is { } layout ? Full(text, layout) : null;

    private static Func<int, int, Dictionary<string, float[]>, bool> Holding(string mustHave, int? width, int? height) =>
        (w, h, nodes) => (width is null || w == width) && (height is null || h == height) && nodes.ContainsKey(mustHave);

    private static string Describe(string mustHave, int? width, int? height) =>
        $"a layout with {mustHave}{(width is null ? string.Empty : $" in a {width} x {height} window")}";

    private static Dictionary<string, float[]> Wait(GameProcess game, string path, Func<int, int, Dictionary<string, float[]>, bool> holds, string what, bool settled)
    {
        Dictionary<string, float[]>? nodes = null;
        Wait(game, path, text => Parse(text) is { } layout && holds(layout.Width, layout.Height, layout.Nodes) ? nodes = layout.Nodes : null, what, settled);
        return nodes!;
    }

    private static void Wait(GameProcess game, string path, Func<string, object?> take, string what, bool settled)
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

            if (text is not null && (!settled || unchanged.Elapsed >= Quiet) && take(text) is not null)
            {
                return;
            }

            Thread.Sleep(50);
        }

        throw game.Fail($"No {what}{(settled ? " at rest" : string.Empty)} appeared in {path} within {Timeout.TotalSeconds:0} s.");
    }

    private static float[] Numbers(JsonElement array) => array.EnumerateArray().Select(v => v.GetSingle()).ToArray();

    private static Dictionary<string, float[]> ByPath(JsonElement map) => map.EnumerateObject().ToDictionary(p => p.Name, p => Numbers(p.Value));

    private static Layout? Full(string text, LayoutSnapshot layout)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            string scene = doc.RootElement.TryGetProperty("scene", out JsonElement s) ? s.GetString() ?? string.Empty : string.Empty;
            var controls = doc.RootElement.TryGetProperty("controls", out JsonElement c)
                ? FirstOfEach(c, p => p.Value.GetString() ?? string.Empty)
                : new Dictionary<string, string>();
            return new Layout(layout.Width, layout.Height, scene, layout.Nodes, controls);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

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
                root.GetProperty("controls").EnumerateObject().Select(c => c.Name).ToList(),
                ByPath(root.GetProperty("texts")));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    // Copies of a template may keep its name beside each other, so one path can come more than once: the first counts.
    private static Dictionary<string, T> FirstOfEach<T>(JsonElement map, Func<JsonProperty, T> value)
    {
        var found = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (JsonProperty property in map.EnumerateObject())
        {
            found.TryAdd(property.Name, value(property));
        }

        return found;
    }
}

/// <summary>
/// One layout dump: the window's size, the active scene, every shown node's rectangle (x, y of the upper-left
/// corner, width, height in window pixels) and the controls that a click at their centre would work, by path,
/// with the text each shows. Finds things by name or caption, so a test does not depend on where they sit.
/// </summary>
public sealed record Layout(int Width, int Height, string Scene, Dictionary<string, float[]> Nodes, Dictionary<string, string> Controls)
{
    /// <summary>The path of the one shown node called <paramref name="name"/>, or null when none is shown; throws when several are.</summary>
    public string? PathOf(string name)
    {
        string[] found = Nodes.Keys.Where(p => p == name || p.EndsWith("/" + name, StringComparison.Ordinal)).ToArray();
        return found.Length switch
        {
            0 => null,
            1 => found[0],
            _ => throw new InvalidOperationException($"{found.Length} shown nodes are called \"{name}\": {string.Join(", ", found)}."),
        };
    }

    /// <summary>Whether a click on the node called <paramref name="name"/> would work it now.</summary>
    public bool Clickable(string name) => PathOf(name) is { } path && Controls.ContainsKey(path);

    /// <summary>The path of the control that shows exactly this caption and takes clicks, or null; throws when several do.</summary>
    public string? ControlCaptioned(string caption)
    {
        string[] found = Controls.Where(c => c.Value == caption).Select(c => c.Key).ToArray();
        return found.Length switch
        {
            0 => null,
            1 => found[0],
            _ => throw new InvalidOperationException($"{found.Length} controls read \"{caption}\": {string.Join(", ", found)}."),
        };
    }

    /// <summary>The centre of the node at a path, in window pixels.</summary>
    public (int X, int Y) Centre(string path)
    {
        float[] r = Nodes.TryGetValue(path, out float[]? rect) ? rect : throw new InvalidOperationException($"No node at \"{path}\" is shown.");
        return ((int)(r[0] + (r[2] / 2)), (int)(r[1] + (r[3] / 2)));
    }

    /// <summary>The centre of the one shown node called <paramref name="name"/>.</summary>
    public (int X, int Y) CentreOf(string name) =>
        Centre(PathOf(name) ?? throw new InvalidOperationException($"No node called \"{name}\" is shown; the controls are: {string.Join(", ", Controls.Keys)}."));

    /// <summary>The centre of the control with this caption.</summary>
    public (int X, int Y) CentreOfCaption(string caption) =>
        Centre(ControlCaptioned(caption) ?? throw new InvalidOperationException(
            $"No control that takes clicks reads \"{caption}\"; they read: {string.Join(", ", Controls.Values.Where(v => v.Length > 0).Select(v => $"\"{v}\""))}."));
}
