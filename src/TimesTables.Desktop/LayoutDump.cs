using System.Globalization;
using System.Text;
using Platform;

namespace TimesTablesApp;

/// <summary>
/// A developer tool: after every layout run it writes where each visible control and graphic is, in
/// window pixels (x, y of the upper-left corner, width, height), so window tests can aim real clicks; and,
/// under "controls", the controls that a click at their centre would work right then (usable, nothing over
/// them) with the text each shows ("" for none), so a test can find a control by its caption. Paths are
/// node names from the canvas down.
/// </summary>
public sealed class LayoutDump
{
    private readonly Runtime _runtime;
    private readonly string _path;

    private LayoutDump(Runtime runtime, string path)
    {
        _runtime = runtime;
        _path = path;
    }

    public static void Attach(Runtime runtime, string path)
    {
        var dump = new LayoutDump(runtime, path);
        runtime.Ui.LayoutChanged.Add(dump.Write);
    }

    private void Write()
    {
        var json = new StringBuilder();
        json.Append(CultureInfo.InvariantCulture, $"{{\"window\":[{_runtime.Screen.Width},{_runtime.Screen.Height}],\"scene\":\"{_runtime.ActiveScene?.Name}\",\"nodes\":{{");
        bool first = true;
        foreach (Canvas canvas in _runtime.Ui.Canvases)
        {
            Visit(canvas.Node, canvas.Node.Name, json, ref first);
        }

        json.Append("},\"controls\":{");
        first = true;
        foreach (Canvas canvas in _runtime.Ui.Canvases)
        {
            VisitControls(canvas.Node, canvas.Node.Name, json, ref first);
        }

        json.Append("}}");

        // A name nobody can guess, created only if nothing is there, so the dump never writes through a link or a
        // file someone left beside it; readers see the old dump or the new one, never half of one.
        string? temp = $"{_path}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(json.ToString());
            }

            File.Move(temp, _path, overwrite: true);
            temp = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Warning($"Could not write the layout dump to {_path}: {ex.Message}");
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

    private void VisitControls(Node node, string path, StringBuilder json, ref bool first)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        if (node.GetComponent<Selectable>() is { IsActiveAndEnabled: true, IsInteractableInHierarchy: true } control && TakesClickAtCentre(control))
        {
            string caption = node.GetComponentInChildren<Label>(includeInactive: false)?.PlainText ?? string.Empty;
            json.Append(first ? string.Empty : ",");
            json.Append('"').Append(PathKey(path)).Append("\":\"").Append(Quoted(caption)).Append('"');
            first = false;
        }

        foreach (Node child in node.Children)
        {
            VisitControls(child, path + "/" + child.Name, json, ref first);
        }
    }

    // What a click at the control's centre would work: the control itself, not something over it.
    private bool TakesClickAtCentre(Selectable control)
    {
        RectF r = _runtime.Ui.PixelRect(control.Node);
        var centre = new System.Numerics.Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        return UiSystem.ControlOf(_runtime.Ui.HitGraphic(centre)) == control;
    }

    // The same key in both maps: a quote in a name reads as an apostrophe.
    private static string PathKey(string path) => Quoted(path.Replace('"', '\''));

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

    private void Visit(Node node, string path, StringBuilder json, ref bool first)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        if (node.GetComponent<Selectable>() is not null || node.GetComponent<Graphic>() is not null)
        {
            RectF r = _runtime.Ui.PixelRect(node);
            json.Append(first ? string.Empty : ",");
            json.Append(CultureInfo.InvariantCulture, $"\"{PathKey(path)}\":[{r.X:0.#},{r.Y:0.#},{r.Width:0.#},{r.Height:0.#}]");
            first = false;
        }

        foreach (Node child in node.Children)
        {
            Visit(child, path + "/" + child.Name, json, ref first);
        }
    }
}
