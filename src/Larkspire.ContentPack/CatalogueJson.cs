using System.Text;
using System.Text.Json;

namespace Larkspire.ContentPack;

/// <summary>
/// Reads a catalogue's JSON in one pass over its bytes. A catalogue holds hundreds of thousands of entries and is
/// read while the app starts, so this keeps to one small object per entry and stops at the first entry past the
/// limit instead of reading a hostile file to its end. Hand-edited files may carry comments, trailing commas and
/// member names in any letter case; members it does not know are skipped.
/// </summary>
internal static class CatalogueJson
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private enum Member
    {
        Other,
        Format,
        Entries,
        Key,
        File,
        Kind,
        Labels,
    }

    /// <summary>
    /// Hands each entry to <paramref name="entryRead"/> as it is read, with its position (null for a null entry;
    /// the object is reused for the next entry), and gives the file's format, or null when the whole file is the
    /// JSON null.
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON, or not shaped like a catalogue.</exception>
    public static int? Parse(ReadOnlySpan<byte> utf8, int maxEntries, Action<CatalogueEntryShape?, int> entryRead)
    {
        var reader = new Utf8JsonReader(utf8, Options);
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Null)
        {
            End(ref reader);
            return null;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("the catalogue is not a JSON object");
        }

        var format = 1;
        while (Next(ref reader) == JsonTokenType.PropertyName)
        {
            var member = Name(ref reader);
            Next(ref reader);
            switch (member)
            {
                case Member.Format:
                    format = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var number)
                        ? number
                        : throw new JsonException("\"format\" is not a whole number");
                    break;
                case Member.Entries:
                    Entries(ref reader, maxEntries, entryRead);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        End(ref reader);
        return format;
    }

    private static void Entries(ref Utf8JsonReader reader, int maxEntries, Action<CatalogueEntryShape?, int> entryRead)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return;
        }

        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("\"entries\" is not a list");
        }

        var entry = new CatalogueEntryShape();
        for (var index = 0; Next(ref reader) != JsonTokenType.EndArray; index++)
        {
            if (index == maxEntries)
            {
                throw new JsonException($"it has more than {maxEntries} entries, the most a catalogue may have");
            }

            switch (reader.TokenType)
            {
                case JsonTokenType.Null:
                    entryRead(null, index);
                    break;
                case JsonTokenType.StartObject:
                    Entry(ref reader, index, entry);
                    entryRead(entry, index);
                    break;
                default:
                    throw new JsonException($"entries[{index}] is not an object");
            }
        }
    }

    private static void Entry(ref Utf8JsonReader reader, int index, CatalogueEntryShape entry)
    {
        (entry.Key, entry.File, entry.Kind, entry.Labels) = (null, null, null, null);
        while (Next(ref reader) == JsonTokenType.PropertyName)
        {
            var member = Name(ref reader);
            Next(ref reader);
            switch (member)
            {
                case Member.Key:
                    entry.Key = Text(ref reader, index, "key");
                    break;
                case Member.File:
                    entry.File = Text(ref reader, index, "file");
                    break;
                case Member.Kind:
                    entry.Kind = Kind(ref reader, index);
                    break;
                case Member.Labels:
                    entry.Labels = Labels(ref reader, index);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
    }

    private static string? Text(ref Utf8JsonReader reader, int index, string member) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Null => null,
        _ => throw new JsonException($"entries[{index}].{member} is not text"),
    };

    /// <summary>The known kinds come back as the format's own strings, so a big catalogue does not hold a copy per entry.</summary>
    private static string? Kind(ref Utf8JsonReader reader, int index)
    {
        if (reader.TokenType == JsonTokenType.String && !reader.ValueIsEscaped)
        {
            foreach (var kind in PackKinds.All)
            {
                if (reader.ValueSpan.Length == kind.Length && reader.ValueTextEquals(kind))
                {
                    return kind;
                }
            }
        }

        return Text(ref reader, index, "kind");
    }

    private static List<string?>? Labels(ref Utf8JsonReader reader, int index)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"entries[{index}].labels is not a list");
        }

        var labels = new List<string?>();
        while (Next(ref reader) != JsonTokenType.EndArray)
        {
            labels.Add(reader.TokenType == JsonTokenType.String && reader.ValueTextEquals(PackFormat.BooksLabel)
                ? PackFormat.BooksLabel
                : Text(ref reader, index, "labels[]"));
        }

        return labels;
    }

    private static Member Name(ref Utf8JsonReader reader)
    {
        var name = reader.ValueIsEscaped ? Encoding.UTF8.GetBytes(reader.GetString()!) : reader.ValueSpan;
        return name.Length switch
        {
            3 when Ascii.EqualsIgnoreCase(name, "key"u8) => Member.Key,
            4 when Ascii.EqualsIgnoreCase(name, "file"u8) => Member.File,
            4 when Ascii.EqualsIgnoreCase(name, "kind"u8) => Member.Kind,
            6 when Ascii.EqualsIgnoreCase(name, "format"u8) => Member.Format,
            6 when Ascii.EqualsIgnoreCase(name, "labels"u8) => Member.Labels,
            7 when Ascii.EqualsIgnoreCase(name, "entries"u8) => Member.Entries,
            _ => Member.Other,
        };
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader) =>
        reader.Read() ? reader.TokenType : throw new JsonException("the catalogue ends too early");

    private static void End(ref Utf8JsonReader reader)
    {
        if (reader.Read())
        {
            throw new JsonException("more text follows the catalogue");
        }
    }
}
