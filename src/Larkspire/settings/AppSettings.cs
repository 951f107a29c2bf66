using System.Text.Json;
using Larkspire.Engine.Core;

namespace Larkspire.Settings;

/// <summary>
/// What a school or a family may set for their copy of the app, read once at start from <c>settings.json</c> in
/// the data folder. A setting left out, or a file that is missing or cannot be read, takes the default; the file is
/// never rewritten by the app, so a grown-up's edits are kept as they are.
/// </summary>
public sealed record AppSettings
{
    public const string KFileName = "settings.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static AppSettings Default { get; } = new();

    /// <summary>
    /// The address (http or https) of the content index that lists the packs to fetch; none by default, and then
    /// nothing has to be fetched at start.
    /// </summary>
    public Uri? ContentIndex { get; init; }

    public static AppSettings Read(string? dataFolder)
    {
        if (dataFolder is null)
        {
            return Default;
        }

        var path = Path.Combine(dataFolder, KFileName);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return Default;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The settings file {path} cannot be read ({e.Message}); the defaults are used");
            return Default;
        }

        return Parse(text, path);
    }

    /// <summary>Reads the file's text; <paramref name="source"/> names it in the log.</summary>
    public static AppSettings Parse(string text, string source)
    {
        SettingsFile? file;
        try
        {
            file = JsonSerializer.Deserialize<SettingsFile>(text, Json);
        }
        catch (JsonException e)
        {
            Log.Error($"The settings file {source} is not valid JSON ({e.Message}); the defaults are used");
            return Default;
        }

        if (file is null)
        {
            return Default;
        }

        return new AppSettings { ContentIndex = ReadAddress(file.ContentIndex, source) };
    }

    private static Uri? ReadAddress(string? text, string source)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var address) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps))
        {
            return address;
        }

        Log.Error($"The contentIndex \"{text}\" in {source} is not an http or https address; no content index is used");
        return null;
    }

    private sealed class SettingsFile
    {
        public string? ContentIndex { get; set; }
    }
}
