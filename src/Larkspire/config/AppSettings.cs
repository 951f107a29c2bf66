using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;

namespace Larkspire.Config;

/// <summary>
/// What a school, a family or a distributor may set for their copy of the app: the content index to fetch packs
/// from, where feedback goes, the grown-up's account page, the help page and which languages' books the library
/// offers. Read once at start from <c>settings.json</c> in the data folder; a setting left out, or a file that is
/// missing, takes the default quietly; a file that cannot be read gives the defaults with a logged error, and an
/// address that is not an absolute web address is replaced by its default, also with a logged error. The app
/// rewrites only the language choice, keeping the other members as they are.
/// </summary>
public sealed partial record AppSettings
{
    public const string KFileName = "settings.json";
    public const string KBadSuffix = ".bad";

    public const string KDefaultFeedbackEndpoint = "https://feedback.larkspire.example";
    public const string KDefaultAccountPageAddress = "https://larkspire.example/account";

    public static AppSettings Default { get; } = new();

    /// <summary>
    /// The address (http or https) of the content index that lists the packs to fetch; none by default, and then
    /// nothing has to be fetched at start.
    /// </summary>
    public Uri? ContentIndex { get; init; }

    /// <summary>Base address of the feedback service: scheme and host, without a trailing "/".</summary>
    public string FeedbackEndpoint { get; init; } = KDefaultFeedbackEndpoint;

    /// <summary>Lets <see cref="FeedbackEndpoint"/> be a plain-http address (a test server on this computer); https otherwise.</summary>
    public bool AllowPlainHttpFeedback { get; init; }

    public string AccountPageAddress { get; init; } = KDefaultAccountPageAddress;

    /// <summary>The help page's web address; empty for the page that ships with the app.</summary>
    public string HelpPageAddress { get; init; } = "";

    /// <summary>The languages (LanguageID) whose books the library shows; empty for all of them.</summary>
    public IReadOnlyList<string> Languages { get; init; } = [];

    public static string FilePath(string dataFolder) => Path.Combine(dataFolder, KFileName);

    public static AppSettings Read(string? dataFolder)
    {
        if (dataFolder is null)
        {
            return Default;
        }

        var path = FilePath(dataFolder);
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return Default;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The settings file {path} cannot be read ({e.Message}); the default settings are used");
            return Default;
        }

        SettingsFile? file;
        try
        {
            file = JsonSerializer.Deserialize(bytes, SettingsJson.Default.SettingsFile);
        }
        catch (JsonException e)
        {
            Log.Error($"The settings file {path} is not valid JSON ({e.Message}); the default settings are used");
            return Default;
        }

        if (file is null)
        {
            Log.Error($"The settings file {path} holds no settings; the default settings are used");
            return Default;
        }

        var allowHttp = file.AllowPlainHttpFeedback ?? false;
        return new AppSettings
        {
            ContentIndex = ContentIndexAddress(path, file.ContentIndex),
            AllowPlainHttpFeedback = allowHttp,
            FeedbackEndpoint = Address(path, "feedbackEndpoint", file.FeedbackEndpoint, KDefaultFeedbackEndpoint, allowHttp)?.TrimEnd('/') ?? KDefaultFeedbackEndpoint,
            AccountPageAddress = Address(path, "accountPageAddress", file.AccountPageAddress, KDefaultAccountPageAddress, allowHttp: true) ?? KDefaultAccountPageAddress,
            HelpPageAddress = string.IsNullOrWhiteSpace(file.HelpPageAddress) ? "" : Address(path, "helpPageAddress", file.HelpPageAddress, "the page shipped with the app", allowHttp: true) ?? "",
            Languages = [.. (file.Languages ?? []).Where(l => !string.IsNullOrWhiteSpace(l)).Select(l => l.Trim()).Distinct(StringComparer.Ordinal)],
        };
    }

    /// <summary>Whether the library shows books of this language.</summary>
    public bool ShowsLanguage(string languageId) => Languages.Count == 0 || Languages.Contains(languageId, StringComparer.Ordinal);

    /// <summary>
    /// Keeps the language choice in the settings file, changing no other member. A file that cannot be read is set
    /// aside as <c>settings.json.bad</c> (with a logged error) and a new one is written. Null, with a logged error,
    /// when the file cannot be written; the choice then holds for this run only.
    /// </summary>
    public AppSettings? SaveLanguages(string dataFolder, IReadOnlyList<string> languages)
    {
        var path = FilePath(dataFolder);
        var root = new JsonObject();
        try
        {
            if (File.Exists(path))
            {
                try
                {
                    root = JsonNode.Parse(File.ReadAllBytes(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                        ?? throw new JsonException("it holds no settings");
                }
                catch (JsonException e)
                {
                    Log.Error($"The settings file {path} cannot be read ({e.Message}); it is kept as {KFileName}{KBadSuffix} and a new one is written");
                    File.Move(path, path + KBadSuffix, overwrite: true);
                    root = new JsonObject();
                }
            }

            foreach (var key in root.Select(p => p.Key).Where(k => string.Equals(k, "languages", StringComparison.OrdinalIgnoreCase)).ToList())
            {
                root.Remove(key);
            }

            root["languages"] = new JsonArray([.. languages.Select(l => JsonValue.Create(l))]);
            Directory.CreateDirectory(dataFolder);
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true }));
            return this with { Languages = [.. languages] };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The language choice cannot be saved to {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Whether <paramref name="address"/> is an absolute https address, or http when allowed, with a host.</summary>
    public static bool IsWebAddress(string? address, bool allowHttp) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (allowHttp && uri.Scheme == Uri.UriSchemeHttp))
        && !string.IsNullOrEmpty(uri.Host);

    private static Uri? ContentIndexAddress(string path, string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var address) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps))
        {
            return address;
        }

        Log.Error($"The contentIndex \"{text}\" in {path} is not an http or https address; no content index is used");
        return null;
    }

    private static string? Address(string path, string name, string? value, string fallback, bool allowHttp)
    {
        if (value is null)
        {
            return null;
        }

        if (IsWebAddress(value.Trim(), allowHttp))
        {
            return value.Trim();
        }

        var wanted = allowHttp ? "an absolute http or https address" : "an absolute https address";
        Log.Error($"The setting \"{name}\" in {path} is not {wanted}: \"{value}\"; {fallback} is used instead");
        return null;
    }

    /// <summary>
    /// The file's reading, made when the app is built rather than worked out by reflection as it first runs: a
    /// family that chose its languages has the file, and reading it by reflection took 16-21 ms of every start,
    /// against 9-12 ms so (most of it the JSON library's own first use).
    /// </summary>
    [JsonSourceGenerationOptions(
        PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true)]
    [JsonSerializable(typeof(SettingsFile))]
    private sealed partial class SettingsJson : JsonSerializerContext;

    private sealed class SettingsFile
    {
        public string? ContentIndex { get; set; }

        public string? FeedbackEndpoint { get; set; }

        public bool? AllowPlainHttpFeedback { get; set; }

        public string? AccountPageAddress { get; set; }

        public string? HelpPageAddress { get; set; }

        [JsonPropertyName("languages")]
        public List<string>? Languages { get; set; }
    }
}
