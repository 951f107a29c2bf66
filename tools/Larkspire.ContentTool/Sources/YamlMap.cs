/*
 * Wraps one YAML mapping and hands out its values as typed, checked fields. Every lookup by key
 * goes through TryGet. The Optional readers give null or an empty list when the key is absent, but
 * throw a BookProblem when it is present with an unusable value; the Required ones also throw when
 * it is absent. Nested mappings become further YamlMap objects that carry the file and a longer
 * path, so messages can name the exact field.
 */
using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Larkspire.ContentTool.Sources;

/// <summary>
/// A YAML mapping read field by field, so every fault can name the file and line where it sits.
/// </summary>
internal sealed class YamlMap
{
    private readonly YamlMappingNode _node;
    /// <summary>
    /// Where this mapping sits, used only in messages. Name joins it to a key: path items[1] and
    /// key scale give items[1].scale, with list positions counted from 0.
    /// </summary>
    private readonly string _path;

    public YamlMap(YamlMappingNode node, string file, string path)
    {
        _node = node;
        File = file;
        _path = path;
    }

    public string File { get; }

    public int Line => LineOf(_node);

    public static int LineOf(YamlNode node) => (int)node.Start.Line;

    /// <summary>
    /// Points at the line where the key's value starts, or at the start of the mapping when the key
    /// is absent.
    /// </summary>
    public BookProblem Problem(string key, string message) =>
        new(File, TryGet(key, out var node) ? LineOf(node) : Line, message);

    public BookProblem Problem(string message) => new(File, Line, message);

    /// <summary>Unknown keys are almost always typos, so they stop the book.</summary>
    public void RejectUnknownKeys(params string[] known)
    {
        foreach (var (keyNode, _) in _node.Children)
        {
            var key = ((YamlScalarNode)keyNode).Value ?? "";
            if (!known.Contains(key, StringComparer.Ordinal))
            {
                throw new BookProblem(File, LineOf(keyNode), $"unknown key \"{Name(key)}\" (known here: {string.Join(", ", known)})");
            }
        }
    }

    public bool Has(string key) => TryGet(key, out _);

    public string RequiredString(string key)
    {
        var value = OptionalString(key);
        // Blank text counts as missing here, but Has keeps the two messages apart, so the user
        // learns whether to fill in the field or add it.
        if (string.IsNullOrWhiteSpace(value))
        {
            throw Has(key)
                ? Problem(key, $"\"{Name(key)}\" is empty")
                : Problem($"missing required field \"{Name(key)}\"");
        }

        return value;
    }

    public string? OptionalString(string key)
    {
        if (!TryGet(key, out var node))
        {
            return null;
        }

        // Null is kept for an absent key, so a key written with nothing after it yields an empty
        // string. An empty scale therefore fails in OptionalFloat instead of quietly taking the
        // caller's default.
        return node is YamlScalarNode scalar
            ? scalar.Value ?? ""
            : throw new BookProblem(File, LineOf(node), $"\"{Name(key)}\" must be a single value");
    }

    public int? OptionalInt(string key)
    {
        var text = OptionalString(key);
        if (text is null)
        {
            return null;
        }

        // Text such as 1.5 or 1,000 is refused, and so is a number too large for an int.
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw Problem(key, $"\"{Name(key)}\" must be a whole number, not \"{text}\"");
    }

    public float? OptionalFloat(string key)
    {
        var text = OptionalString(key);
        if (text is null)
        {
            return null;
        }

        // An exponent is accepted, so 1e3 is 1000. The IsFinite test turns away NaN and infinity,
        // which would otherwise parse and spoil later arithmetic.
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : throw Problem(key, $"\"{Name(key)}\" must be a number, not \"{text}\"");
    }

    public bool? OptionalBool(string key)
    {
        var text = OptionalString(key);
        // Only these spellings count; TRUE, on and an empty value are errors.
        return text switch
        {
            null => null,
            "true" or "True" or "yes" => true,
            "false" or "False" or "no" => false,
            _ => throw Problem(key, $"\"{Name(key)}\" must be true or false, not \"{text}\""),
        };
    }

    /// <summary>One of the given names, exactly as written there.</summary>
    public string? OptionalName(string key, IReadOnlyList<string> names)
    {
        var text = OptionalString(key);
        if (text is null)
        {
            return null;
        }

        return names.Contains(text, StringComparer.Ordinal)
            ? text
            : throw Problem(key, $"\"{Name(key)}\" is \"{text}\", which is not one of {string.Join(", ", names)}");
    }

    public string RequiredName(string key, IReadOnlyList<string> names)
    {
        // Called only for its exceptions on an absent or blank field. After it the key is known to
        // exist, so OptionalName cannot return null and the ! holds.
        RequiredString(key);
        return OptionalName(key, names)!;
    }

    public YamlMap? OptionalMap(string key)
    {
        if (!TryGet(key, out var node))
        {
            return null;
        }

        return node is YamlMappingNode map
            ? new YamlMap(map, File, Name(key))
            : throw new BookProblem(File, LineOf(node), $"\"{Name(key)}\" must be a mapping of keys to values");
    }

    public YamlMap RequiredMap(string key) =>
        OptionalMap(key) ?? throw Problem($"missing required field \"{Name(key)}\"");

    public IReadOnlyList<YamlMap> OptionalList(string key)
    {
        if (!TryGet(key, out var node))
        {
            return [];
        }

        // A key with nothing after it is a scalar, not a sequence, so it is refused, while an
        // explicit [] gives an empty list.
        if (node is not YamlSequenceNode sequence)
        {
            throw new BookProblem(File, LineOf(node), $"\"{Name(key)}\" must be a list");
        }

        var maps = new List<YamlMap>();
        for (var i = 0; i < sequence.Children.Count; i++)
        {
            var item = sequence.Children[i];
            maps.Add(item is YamlMappingNode map
                ? new YamlMap(map, File, $"{Name(key)}[{i}]")
                : throw new BookProblem(File, LineOf(item), $"each entry of \"{Name(key)}\" must be a mapping of keys to values"));
        }

        return maps;
    }

    /// <summary>A mapping of texts to texts, such as a recolouring table.</summary>
    public IReadOnlyList<(string Key, string Value, int Line)> OptionalPairs(string key)
    {
        if (!TryGet(key, out var node))
        {
            return [];
        }

        if (node is not YamlMappingNode map)
        {
            throw new BookProblem(File, LineOf(node), $"\"{Name(key)}\" must be a mapping of keys to values");
        }

        // The spread builds the whole list at once, so a bad value throws here and not later in
        // the caller's loop. Each pair carries its key's line, which lets the caller report a
        // fault in that pair.
        return [.. map.Children.Select(pair => (
            ((YamlScalarNode)pair.Key).Value ?? "",
            (pair.Value as YamlScalarNode)?.Value
                ?? throw new BookProblem(File, LineOf(pair.Value), $"each value of \"{Name(key)}\" must be a single value"),
            LineOf(pair.Key)))];
    }

    private string Name(string key) => _path.Length == 0 ? key : $"{_path}.{key}";

    /// <summary>
    /// Keys match exactly, including case. When this returns false, node is null despite its type
    /// and must not be used.
    /// </summary>
    private bool TryGet(string key, out YamlNode node)
    {
        foreach (var (keyNode, valueNode) in _node.Children)
        {
            if (keyNode is YamlScalarNode scalar && scalar.Value == key)
            {
                node = valueNode;
                return true;
            }
        }

        node = null!;
        return false;
    }
}
