using System.Buffers;
using System.Buffers.Text;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Larkspire.Profiles;

/// <summary>Serializer settings for the profile file format, and the one way a profile is turned into its file's bytes.</summary>
internal static class ProfileJson
{
    /// <summary>The file's bytes: every character of a name as its UTF-8, only quotes, backslashes and controls escaped.</summary>
    public static byte[] Serialize<T>(T profile, JsonSerializerOptions options) =>
        WriteEscapedPairsAsUtf8(JsonSerializer.SerializeToUtf8Bytes(profile, options));

    public static JsonSerializerOptions CreateOptions(TimeProvider clock)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(info =>
        {
            if (info.Type == typeof(ChildProfile))
            {
                info.CreateObject = () => new ChildProfile(clock);
            }
            else if (info.Type == typeof(ParentProfile))
            {
                info.CreateObject = () => new ParentProfile();
            }
        });

        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            // Names typed by families are written as the UTF-8 they are, not as \u escapes; '+' in offsets too.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            Converters = { new LocalDateTimeConverter(clock) },
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>
    /// Even the relaxed encoder writes a character beyond the basic plane (an emoji in a child's name) as a
    /// pair of \u escapes; this turns each such pair back into the character's four UTF-8 bytes. Outside
    /// strings JSON has no backslash, and inside them every backslash starts an escape, so walking escape by
    /// escape never mistakes an escaped backslash followed by "uD83E" for a pair.
    /// </summary>
    private static byte[] WriteEscapedPairsAsUtf8(byte[] json)
    {
        if (json.AsSpan().IndexOf("\\u"u8) < 0)
        {
            return json;
        }

        var output = new ArrayBufferWriter<byte>(json.Length);
        var rest = json.AsSpan();
        while (rest.IndexOf((byte)'\\') is var escape and >= 0)
        {
            output.Write(rest[..escape]);
            rest = rest[escape..];
            if (TryReadEscapedPair(rest, out var character))
            {
                output.Advance(character.EncodeToUtf8(output.GetSpan(4)));
                rest = rest[12..];
            }
            else
            {
                var length = Math.Min(rest.Length, rest.Length > 1 && rest[1] == 'u' ? 6 : 2);
                output.Write(rest[..length]);
                rest = rest[length..];
            }
        }

        output.Write(rest);
        return output.WrittenSpan.ToArray();
    }

    private static bool TryReadEscapedPair(ReadOnlySpan<byte> text, out Rune character)
    {
        character = default;
        return text.Length >= 12
            && TryReadEscape(text[..6], out var high) && char.IsHighSurrogate(high)
            && TryReadEscape(text[6..12], out var low) && char.IsLowSurrogate(low)
            && Rune.TryCreate(high, low, out character);
    }

    private static bool TryReadEscape(ReadOnlySpan<byte> text, out char value)
    {
        value = default;
        if (text is not [(byte)'\\', (byte)'u', ..] || !Utf8Parser.TryParse(text[2..], out ushort code, out var consumed, 'X') || consumed != 4)
        {
            return false;
        }

        value = (char)code;
        return true;
    }
}
