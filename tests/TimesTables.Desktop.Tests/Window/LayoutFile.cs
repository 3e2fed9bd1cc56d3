using System.Text.Json;

namespace DesktopTests.Window;

/// <summary>Reads the game's layout dump (window-pixel rectangles of every visible control, by node path).</summary>
public static class LayoutFile
{
    /// <summary>
    /// Waits until the dump holds the node (and, when given, describes a window of that size), then returns
    /// every node's rectangle as x, y of the upper-left corner, width, height.
    /// </summary>
    public static Dictionary<string, float[]> WaitFor(string path, string mustHave, int? width = null, int? height = null)
    {
        DateTime until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(path))
            {
                try
                {
                    using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
                    JsonElement window = doc.RootElement.GetProperty("window");
                    JsonElement nodes = doc.RootElement.GetProperty("nodes");
                    bool sized = (width is null || window[0].GetInt32() == width) && (height is null || window[1].GetInt32() == height);
                    if (sized && nodes.TryGetProperty(mustHave, out _))
                    {
                        return nodes.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.EnumerateArray().Select(v => v.GetSingle()).ToArray());
                    }
                }
                catch (Exception e) when (e is JsonException or IOException)
                {
                    // Being replaced right now; try again.
                }
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException($"No layout with {mustHave}{(width is null ? string.Empty : $" in a {width} x {height} window")} appeared in {path}.");
    }
}
