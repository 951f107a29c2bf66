using System.Text.Encodings.Web;
using System.Text.Json;

namespace Larkspire.Settings;

/// <summary>The record a feedback request carries: who sent it, then what they wrote.</summary>
public sealed record FeedbackData(string email, string feedback)
{
    private static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };

    /// <summary>
    /// One JSON object, "email" then "feedback", without white space between the tokens. Only quotes, backslashes
    /// and control characters are escaped, so the text reaches the reader as it was typed.
    /// </summary>
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, Compact))
        {
            writer.WriteStartObject();
            writer.WriteString(nameof(email), email);
            writer.WriteString(nameof(feedback), feedback);
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }
}
