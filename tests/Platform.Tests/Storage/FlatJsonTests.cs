using System.Text;
using System.Text.Json;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class FlatJsonTests
{
    // What the game writes, and what a hand or another tool may make of it: read without the library, to the same values.
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"Muted\":1}")]
    [InlineData("{\"x\":-40,\"y\":25,\"width\":1000,\"height\":700}")]
    [InlineData("  {\n  \"Table 7\" : 0 ,\r\n\t\"Seconds\": 2147483647, \"Low\": -2147483648\n}\n ")]
    [InlineData("{\"a\":1,\"a\":2,\"b\":-0}")]
    public void An_object_of_whole_numbers_reads_as_the_json_library_reads_it(string text)
    {
        var values = new Dictionary<string, int>();

        Assert.True(FlatJson.TryReadWholeNumbers(Encoding.UTF8.GetBytes(text), values));

        // A repeated key keeps its last value, as the library's enumeration leaves it.
        var expected = new Dictionary<string, int>();
        using JsonDocument document = JsonDocument.Parse(text);
        foreach (JsonProperty entry in document.RootElement.EnumerateObject())
        {
            expected[entry.Name] = entry.Value.GetInt32();
        }

        Assert.Equal(expected.OrderBy(e => e.Key, StringComparer.Ordinal), values.OrderBy(e => e.Key, StringComparer.Ordinal));
    }

    // Anything else is not judged here: the library's reader says whether it is damage, or reads it its own way.
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"x\":1,")]
    [InlineData("{\"x\":1,}")]
    [InlineData("{\"x\" 1}")]
    [InlineData("{x:1}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"x\":01}")]
    [InlineData("{\"x\":1.0}")]
    [InlineData("{\"x\":1e3}")]
    [InlineData("{\"x\":-}")]
    [InlineData("{\"x\":2147483648}")]
    [InlineData("{\"x\":-2147483649}")]
    [InlineData("{\"x\":99999999999}")]
    [InlineData("{\"x\":\"1\"}")]
    [InlineData("{\"x\":true}")]
    [InlineData("{\"x\":{\"y\":1}}")]
    [InlineData("{\"x\\u0041\":1}")]
    [InlineData("{\"Zahl\u00e4\":1}")]
    [InlineData("{\"x\":1} {}")]
    [InlineData("{\"x\":1}x")]
    [InlineData("\uFEFF{\"x\":1}")]
    public void Any_other_text_is_left_to_the_json_library(string text) =>
        Assert.False(FlatJson.TryReadWholeNumbers(Encoding.UTF8.GetBytes(text), []));
}
