using System.Globalization;
using System.Numerics;
using System.Text;
using Platform;

namespace TimesTablesApp;

/// <summary>
/// A developer tool: whenever what it holds changed (the layout, a caption, what takes a press), once the frame is
/// drawn, it writes where each visible control
/// and graphic is in window pixels (x, y of the upper-left corner, width, height) under "nodes", so window tests can
/// aim real clicks; the controls that a press at their centre reaches now, each with the text it shows ("" for
/// none), under "controls", so a test can find a control by its caption; each shown text's smallest type as drawn
/// (pixel size and line height) under "texts"; and the safe area under "safe". A path that repeats (copies of one
/// template side by side) is told apart by "#2", "#3" after it.
/// </summary>
public sealed class LayoutDump
{
    private readonly Runtime _runtime;
    private readonly string _path;
    private readonly HashSet<string> _written = new();
    private string? _lastWritten;

    private LayoutDump(Runtime runtime, string path)
    {
        _runtime = runtime;
        _path = path;
    }

    public static void Attach(Runtime runtime, string path)
    {
        var dump = new LayoutDump(runtime, path);

        // Text takes its lines (and any shrinking to fit) as it is drawn, so the file waits for the frame; a frame is
        // drawn only when something shown changed, and a caption or a control turned off changes no layout, so every
        // drawn frame is read and the file rewritten when it reads differently. A runtime that draws nothing has no
        // frame to wait for: it is read when the layout changed and when something shown changed since last frame.
        if (runtime.Ui.HasRenderer)
        {
            runtime.Ui.Drawn.Add(dump.WriteIfChanged);
        }
        else
        {
            runtime.Ui.LayoutChanged.Add(dump.WriteIfChanged);
            runtime.AddStage(new RedrawWatch(dump));
        }
    }

    private void WriteIfChanged()
    {
        string json = Read();
        if (json == _lastWritten)
        {
            return;
        }

        if (Write(json))
        {
            _lastWritten = json;
        }
    }

    private string Read()
    {
        var nodes = new StringBuilder();
        var controls = new StringBuilder();
        var texts = new StringBuilder();
        _written.Clear();
        foreach (Canvas canvas in _runtime.Ui.Canvases)
        {
            Visit(canvas.Node, canvas.Node.Name, 1f, nodes, controls, texts);
        }

        Screen screen = _runtime.Screen;
        RectF safe = screen.SafeArea;
        var json = new StringBuilder();
        json.Append(CultureInfo.InvariantCulture, $"{{\"window\":[{screen.Width},{screen.Height}],\"scene\":\"{_runtime.ActiveScene?.Name}\",");
        json.Append(CultureInfo.InvariantCulture, $"\"safe\":[{safe.X:0.#},{screen.Height - safe.Y - safe.Height:0.#},{safe.Width:0.#},{safe.Height:0.#}],");
        json.Append("\"nodes\":{").Append(nodes).Append("},\"controls\":{").Append(controls).Append("},\"texts\":{").Append(texts).Append("}}");
        return json.ToString();
    }

    private bool Write(string json)
    {

        // A name nobody can guess, created only if nothing is there, so the dump never writes through a link or a
        // file someone left beside it; readers see the old dump or the new one, never half of one.
        string? temp = $"{_path}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(json);
            }

            File.Move(temp, _path, overwrite: true);
            temp = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Warning($"Could not write the layout dump to {_path}: {ex.Message}");
            return false;
        }
        finally
        {
            if (temp is not null)
            {
                TryDelete(temp);
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do for a developer tool; the write's own failure was reported.
        }
    }

    // Enough for names and captions: JSON's own escapes for the quote, the backslash and control characters.
    private static string Quoted(string text)
    {
        var quoted = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            _ = c switch
            {
                '"' => quoted.Append("\\\""),
                '\\' => quoted.Append("\\\\"),
                < ' ' => quoted.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}"),
                _ => quoted.Append(c),
            };
        }

        return quoted.ToString();
    }

    private void Visit(Node node, string path, float opacity, StringBuilder nodes, StringBuilder controls, StringBuilder texts)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        // What is see-through is not drawn, so its text has no lines to report.
        opacity *= node.Opacity;

        Selectable? control = node.GetComponent<Selectable>();
        if (control is not null || node.GetComponent<Graphic>() is not null)
        {
            string key = Quoted(Unique(path.Replace("\"", "'", StringComparison.Ordinal)));
            RectF r = _runtime.Ui.PixelRect(node);
            Separate(nodes).Append(CultureInfo.InvariantCulture, $"\"{key}\":[{r.X:0.#},{r.Y:0.#},{r.Width:0.#},{r.Height:0.#}]");
            if (control is { IsActiveAndEnabled: true, IsInteractableInHierarchy: true } && Reached(control, r))
            {
                string caption = node.GetComponentInChildren<Label>(includeInactive: false)?.PlainText ?? string.Empty;
                Separate(controls).Append(CultureInfo.InvariantCulture, $"\"{key}\":\"{Quoted(caption)}\"");
            }

            if (opacity > 0.001f && node.GetComponent<Label>() is { IsActiveAndEnabled: true } label && Smallest(label) is { } size)
            {
                Separate(texts).Append(CultureInfo.InvariantCulture, $"\"{key}\":[{size:0.#},{_runtime.Ui.Text.LineHeight(size):0.#}]");
            }
        }

        foreach (Node child in node.Children)
        {
            Visit(child, path + "/" + child.Name, opacity, nodes, controls, texts);
        }
    }

    private static StringBuilder Separate(StringBuilder list) => list.Length > 0 ? list.Append(',') : list;

    private string Unique(string path)
    {
        string key = path;
        for (int n = 2; !_written.Add(key); n++)
        {
            key = string.Create(CultureInfo.InvariantCulture, $"{path}#{n}");
        }

        return key;
    }

    /// <summary>Whether a press at the control's centre reaches it (nothing drawn over it takes the press).</summary>
    private bool Reached(Selectable control, RectF r) =>
        r.Width > 0 && r.Height > 0 && UiSystem.ControlOf(_runtime.Ui.HitGraphic(new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)))) == control;

    /// <summary>The pixel size of the smallest type the label drew, or null when it shows no text.</summary>
    private static float? Smallest(Label label)
    {
        float? smallest = null;
        foreach ((string text, _, float size, _) in label.Pieces)
        {
            if (text.Trim().Length > 0 && (smallest is null || size < smallest))
            {
                smallest = size;
            }
        }

        return smallest;
    }

    /// <summary>Without a renderer: at the start of each frame, reads the dump again if something shown changed in the last one.</summary>
    private sealed class RedrawWatch(LayoutDump dump) : IFrameStage
    {
        private int _seen = -1;

        public void BeforeUpdate()
        {
            int version = dump._runtime.Ui.RedrawVersion;
            if (version != _seen)
            {
                _seen = version;
                dump.WriteIfChanged();
            }
        }

        public void AfterUpdate()
        {
        }
    }
}
