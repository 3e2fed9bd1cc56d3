using System.Text.Encodings.Web;
using System.Text.Json;

namespace VorlaFeedback;

/// <summary>
/// One submission as it goes on the wire: a compact JSON object with "email" first and "feedback" second,
/// both strings. A value, copied with each request.
/// </summary>
public readonly record struct FeedbackData(string email, string feedback)
{
    // Only what JSON itself requires is escaped (quotes, backslashes, control characters), so an address such as
    // a+b@example.org or a message in French goes as typed; the service reads any standard JSON escape.
    private static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public string ToJson() => JsonSerializer.Serialize(this, Options);
}
