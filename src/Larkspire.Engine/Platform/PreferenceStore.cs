using System.Text.Json;
using System.Text.Json.Serialization;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Platform;

/// <summary>
/// Small values kept across runs (whole numbers, decimals and texts by key), in one JSON file in the data folder.
/// Every change is written at once, replacing the file atomically; <see cref="Save"/> writes again what a
/// failed write left unsaved. A file that cannot be read is set aside as <c>preferences.json.bad</c> with a
/// logged error and the store starts empty. Each key holds one type of value: setting it with another type
/// replaces it, and reading it as another type gives the default. Main thread only.
/// </summary>
public sealed partial class PreferenceStore
{
    public const string KFileName = "preferences.json";
    public const string KBadSuffix = ".bad";

    private readonly IFileSystem _files;
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _unsaved;

    private PreferenceStore(string path, IFileSystem files)
    {
        FilePath = path;
        _files = files;
    }

    public string FilePath { get; }

    /// <summary>Opens the store in <paramref name="dataFolder"/>, reading what an earlier run saved.</summary>
    public static PreferenceStore Open(string dataFolder, IFileSystem? files = null)
    {
        var store = new PreferenceStore(Path.Combine(Path.GetFullPath(dataFolder), KFileName), files ?? PhysicalFileSystem.Instance);
        store.Read();
        return store;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Changed();
        }
    }

    /// <summary>Writes the values if a change is not on disk yet; false, with a logged error, when the write fails.</summary>
    public bool Save()
    {
        if (!_unsaved)
        {
            return true;
        }

        var file = new PreferenceFile
        {
            Int = _values.Where(p => p.Value is int).ToDictionary(p => p.Key, p => (int)p.Value, StringComparer.Ordinal),
            Float = _values.Where(p => p.Value is float).ToDictionary(p => p.Key, p => (float)p.Value, StringComparer.Ordinal),
            String = _values.Where(p => p.Value is string).ToDictionary(p => p.Key, p => (string?)p.Value, StringComparer.Ordinal),
        };
        try
        {
            _files.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(file, PreferenceJson.Default.PreferenceFile), _files);
            _unsaved = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot save the preferences to {FilePath}: {e.Message}");
            return false;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }

        _values[key] = value;
        Changed();
    }

    private void Changed()
    {
        _unsaved = true;
        Save();
    }

    private void Read()
    {
        byte[] bytes;
        try
        {
            if (!_files.FileExists(FilePath))
            {
                return;
            }

            bytes = _files.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the preferences {FilePath}: {e.Message}; the app starts without them");
            return;
        }

        PreferenceFile? file;
        try
        {
            file = JsonSerializer.Deserialize(bytes, PreferenceJson.Default.PreferenceFile);
        }
        catch (JsonException e)
        {
            SetAside($"is damaged ({e.Message})");
            return;
        }

        if (file is null)
        {
            SetAside("is empty");
            return;
        }

        foreach (var (key, value) in file.String ?? [])
        {
            if (value is not null)
            {
                _values[key] = value;
            }
        }

        foreach (var (key, value) in file.Float ?? [])
        {
            _values[key] = value;
        }

        foreach (var (key, value) in file.Int ?? [])
        {
            _values[key] = value;
        }
    }

    private void SetAside(string problem)
    {
        var aside = FilePath + KBadSuffix;
        try
        {
            _files.Replace(FilePath, aside);
            Log.Error($"The preferences {FilePath} {problem}; they were set aside as {aside} and the app starts without them");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preferences {FilePath} {problem} and cannot be set aside ({e.Message}); the app starts without them");
        }
    }

    /// <summary>
    /// The file's reading and writing, made when the app is built rather than worked out by reflection the
    /// first time they run: the first save came when a child first reached the end of a book, and cost that
    /// frame about 3 ms.
    /// </summary>
    [JsonSourceGenerationOptions(
        WriteIndented = true,
        PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
    [JsonSerializable(typeof(PreferenceFile))]
    private sealed partial class PreferenceJson : JsonSerializerContext;

    private sealed class PreferenceFile
    {
        public Dictionary<string, int>? Int { get; set; }

        public Dictionary<string, float>? Float { get; set; }

        public Dictionary<string, string?>? String { get; set; }
    }
}
