using System.Diagnostics;
using System.Text;
using Larkspire.Engine.Audio;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Assets;

/// <summary>
/// Loads the catalogue's assets asynchronously by key, by location or through an <see cref="AssetReference"/>.
/// Files are read and decoded (pictures also scaled and given their mipmaps) through the world's background
/// work; pictures are uploaded to the world's <see cref="IGraphicsDevice"/> on the main thread, as many per
/// frame as fit in <see cref="UploadBudget"/> (at least one), the most recently requested first. Decoded
/// pictures stay in a cache of <see cref="PictureCacheBytes"/> after their textures go, so loading one again
/// skips the file and the decoder. Loads of one key as one type share one asset, counted by its handles and
/// freed when the last handle is released (a picture's texture is destroyed, a clip drops its data). Every
/// failure (unknown key, wrong kind, missing or damaged file) completes the handle with
/// <see cref="AsyncOperationStatus.Failed"/> and a logged error. Main thread only.
/// </summary>
public sealed class AssetLoader : IWorldSystem
{
    public const long KDefaultPictureCacheBytes = 96L * 1024 * 1024;

    /// <summary>Smaller uploads cost mostly their fixed overhead, and would teach a per-byte rate far too high.</summary>
    private const long KSmallestTimedUpload = 64 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly World _world;
    private readonly Dictionary<(string Key, Type Type, int MaxSide), LoadEntry> _entries = [];
    private readonly Dictionary<Type, (string[] Kinds, Func<TextAsset, object> Read)> _readers = [];
    private readonly HashSet<AssetHandle> _live = [];
    private readonly DecodedPictureCache _pictures = new(KDefaultPictureCacheBytes);
    private readonly List<LoadEntry> _uploads = [];
    private long _requests;
    private double _uploadSecondsPerByte;
    private bool _firstUploadDone;

    public AssetLoader(World world, AssetCatalogue catalogue)
    {
        _world = world;
        Catalogue = catalogue;
        world.AddSystem(this);
    }

    public AssetCatalogue Catalogue { get; }

    /// <summary>Handles given out and not yet released; a scene that leaks none leaves this where it found it.</summary>
    public int LiveHandleCount => _live.Count;

    /// <summary>Assets held (or being loaded) for at least one live handle.</summary>
    public int LoadedAssetCount => _entries.Count;

    /// <summary>Main-thread time per frame for uploading pictures; one upload a frame goes ahead whatever it costs.</summary>
    public TimeSpan UploadBudget { get; set; } = TimeSpan.FromMilliseconds(4);

    /// <summary>
    /// The frame work that uploads may fill up to, judged by the last frame's: after a frame of 2 ms, uploads
    /// may take 6 ms. Well below 16.7 ms, since the frame that uploads is heavier than the last: on software
    /// OpenGL, drawing and presenting the frame that first shows new pictures took up to 7 ms more.
    /// </summary>
    public TimeSpan FrameWorkGoal { get; set; } = TimeSpan.FromMilliseconds(8);

    /// <summary>Where the time uploads take is read from, in <see cref="Stopwatch"/> ticks; tests give it a clock of their own.</summary>
    internal Func<long> Timestamps { get; set; } = Stopwatch.GetTimestamp;

    /// <summary>Pictures decoded and waiting for their turn to be uploaded.</summary>
    public int PendingUploadCount => _uploads.Count;

    /// <summary>The most memory decoded pictures may hold once their textures are freed.</summary>
    public long PictureCacheBytes
    {
        get => _pictures.BudgetBytes;
        set => _pictures.BudgetBytes = value;
    }

    /// <summary>The live handles, for a leak report.</summary>
    public IReadOnlyList<string> DescribeLiveHandles() => [.. _live.Select(h => h.ToString())];

    /// <summary>Makes this loader the world's <see cref="AssetLoader"/> service.</summary>
    public static AssetLoader Install(World world, AssetCatalogue catalogue)
    {
        var loader = new AssetLoader(world, catalogue);
        world.Services.Set(loader);
        return loader;
    }

    /// <summary>
    /// Lets <typeparamref name="T"/> be loaded from entries of the given kinds: the file is read as UTF-8 text and
    /// <paramref name="read"/> turns it into the asset. It runs off the main thread, so it touches neither the scene
    /// nor the log; it throws to fail the load, and the message of what it throws is logged with the key.
    /// </summary>
    public void RegisterReader<T>(Func<TextAsset, T> read, params string[] kinds)
        where T : class
    {
        if (kinds.Length == 0 || !kinds.All(AssetKinds.IsKnown))
        {
            throw new ArgumentException($"A reader needs one or more of the kinds {string.Join(", ", AssetKinds.All)}", nameof(kinds));
        }

        _readers[typeof(T)] = (kinds, read);
    }

    public AssetHandle<T> LoadAssetAsync<T>(string key)
        where T : class
    {
        if (Catalogue.TryGetLocation(key, out var location))
        {
            return LoadAssetAsync<T>(location);
        }

        return Failed<T>(key ?? "", $"Cannot load the asset \"{key}\": no content pack has an asset with that key");
    }

    public AssetHandle<T> LoadAssetAsync<T>(ResourceLocation location)
        where T : class => Load<T>(location, DecodedPicture.KMaxTextureSide);

    /// <summary>
    /// Loads a picture scaled down, as it is decoded, to at most <paramref name="maxSide"/> pixels on a side (never
    /// up): for showing a large picture small without holding its full size. Loads of one key at different sizes
    /// are different assets.
    /// </summary>
    public AssetHandle<Sprite> LoadPictureAsync(string key, int maxSide)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSide, 1);
        return Catalogue.TryGetLocation(key, out var location)
            ? Load<Sprite>(location, Math.Min(maxSide, DecodedPicture.KMaxTextureSide))
            : Failed<Sprite>(key ?? "", $"Cannot load the asset \"{key}\": no content pack has an asset with that key");
    }

    private AssetHandle<T> Load<T>(ResourceLocation location, int maxSide)
        where T : class
    {
        if (KindMismatch(typeof(T), location) is { } problem)
        {
            return Failed<T>(location.Key, $"Cannot load the asset \"{location.Key}\" as {typeof(T).Name}: {problem}");
        }

        var id = (location.Key, typeof(T), maxSide);
        if (!_entries.TryGetValue(id, out var entry))
        {
            entry = new LoadEntry(location, typeof(T), maxSide);
            _entries.Add(id, entry);
            Start(entry);
        }

        entry.ReferenceCount++;
        entry.LastRequest = ++_requests;
        var handle = Track(new AssetHandle<T>(location.Key, _world.MainThread, h => Released(entry, h)));
        if (entry.IsDone)
        {
            _world.MainThread.Post(() => handle.Finish(entry.Result, null));
        }
        else
        {
            entry.Waiting.Add(handle);
        }

        return handle;
    }

    public AssetHandle<T> LoadAssetAsync<T>(AssetReference reference)
        where T : class => reference.LoadAssetAsync<T>(this);

    /// <summary>Every location carrying <paramref name="label"/> (an empty list when none does), in catalogue order.</summary>
    public AssetHandle<IReadOnlyList<ResourceLocation>> LoadResourceLocationsAsync(string label)
    {
        var found = Catalogue.LocationsWithLabel(label);
        var handle = Track(new AssetHandle<IReadOnlyList<ResourceLocation>>(label, _world.MainThread, Untrack));
        _world.MainThread.Post(() => handle.Finish(found, null));
        return handle;
    }

    private string? KindMismatch(Type type, ResourceLocation location)
    {
        string[] accepted;
        if (type == typeof(Sprite))
        {
            accepted = [AssetKinds.Sprite];
        }
        else if (type == typeof(AudioClip))
        {
            accepted = [AssetKinds.Audio];
        }
        else if (type == typeof(TextAsset))
        {
            accepted = [AssetKinds.Text, AssetKinds.Record];
        }
        else if (_readers.TryGetValue(type, out var reader))
        {
            accepted = reader.Kinds;
        }
        else
        {
            return "that type of asset cannot be loaded";
        }

        return accepted.Contains(location.Kind, StringComparer.Ordinal) ? null : $"it is of kind \"{location.Kind}\"";
    }

    private void Start(LoadEntry entry)
    {
        var location = entry.Location;
        var type = entry.Type;
        if (type == typeof(Sprite) && _pictures.TryGet(PictureId(entry), out var cached))
        {
            // Held for its upload at once: the cache may drop it before the upload comes round.
            cached.Hold();
            _world.MainThread.Post(() => PictureArrived(entry, cached));
            return;
        }

        var reader = _readers.GetValueOrDefault(type).Read;
        var format = Catalogue.Format;
        var maxSide = entry.MaxSide;
        _world.Background.Run(
            () => ReadAndDecode(format, location, type, reader, maxSide),
            decoded => Loaded(entry, decoded),
            error => Completed(entry, null, Describe(error)));
    }

    /// <summary>Runs off the main thread: touches nothing but the file and the decoders.</summary>
    private static object ReadAndDecode(IAssetPackFormat format, ResourceLocation location, Type type, Func<TextAsset, object>? reader, int maxSide)
    {
        if (!format.TryResolve(location, out var path, out var reason))
        {
            throw new UnauthorizedAccessException(reason);
        }

        var bytes = File.ReadAllBytes(path);
        if (type == typeof(Sprite))
        {
            return DecodedPicture.Decode(bytes, maxSide);
        }

        if (type == typeof(AudioClip))
        {
            return AudioClipReader.Read(location.Key, bytes, path);
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("the file is not UTF-8 text");
        }

        var asset = new TextAsset(location.Key, text, bytes);
        return reader is null ? asset : reader(asset);
    }

    private void Loaded(LoadEntry entry, object decoded)
    {
        if (decoded is DecodedPicture picture)
        {
            picture.Hold();
            PictureArrived(entry, picture);
            return;
        }

        if (entry.ReferenceCount == 0)
        {
            Forget(entry);
            return;
        }

        entry.Free = decoded switch
        {
            AudioClip clip => clip.UnloadAudioData,
            IDisposable disposable => disposable.Dispose,
            _ => null,
        };
        Completed(entry, decoded, null);
    }

    /// <summary>A decoded picture, held once for its upload, is ready: it joins the cache and waits for its upload.</summary>
    private void PictureArrived(LoadEntry entry, DecodedPicture picture)
    {
        if (entry.ReferenceCount == 0)
        {
            Forget(entry);
            picture.LetGo();
            return;
        }

        _pictures.Add(PictureId(entry), picture);
        entry.Decoded = picture;
        _uploads.Add(entry);
    }

    /// <summary>
    /// Runs once a frame, after the frame's completions have arrived: uploads waiting pictures, newest request
    /// first, while the budget lasts; what is left goes on in the next frame. The cost of an upload is foreseen
    /// from the bytes per second of the ones before it.
    /// </summary>
    void IWorldSystem.EarlyUpdate(World world)
    {
        if (_uploads.Count == 0)
        {
            return;
        }

        var spent = TimeSpan.Zero;
        var uploaded = 0;
        var budgeted = _world.Services.GetOrNull<IGraphicsDevice>()?.UploadsTakeTime != false;
        var budget = UploadBudget;
        if (world.Time.LastFrameWorkSeconds is { } last && FrameWorkGoal - TimeSpan.FromSeconds(last) is var spare && spare > budget)
        {
            budget = spare;
        }

        while (_uploads.Count > 0)
        {
            var next = _uploads.MaxBy(e => e.LastRequest)!;
            if (next.ReferenceCount == 0)
            {
                _uploads.Remove(next);
                next.Decoded!.LetGo();
                next.Decoded = null;
                Forget(next);
                continue;
            }

            var foreseen = TimeSpan.FromSeconds(next.Decoded!.ByteSize * _uploadSecondsPerByte);
            if (budgeted && uploaded > 0 && spent + foreseen > budget)
            {
                break;
            }

            _uploads.Remove(next);
            var started = Timestamps();
            Upload(next, next.Decoded);
            var took = Stopwatch.GetElapsedTime(started, Timestamps());
            spent += took;
            uploaded++;
            // The first upload also pays for its code's first run, and would teach a rate far too high.
            if (next.Decoded.ByteSize >= KSmallestTimedUpload && _firstUploadDone)
            {
                var rate = took.TotalSeconds / next.Decoded.ByteSize;
                _uploadSecondsPerByte = _uploadSecondsPerByte == 0 ? rate : (0.7 * _uploadSecondsPerByte) + (0.3 * rate);
            }
            _firstUploadDone = true;
            next.Decoded.LetGo();
            next.Decoded = null;
        }

        // Pictures left for the next frame must get one, even in a window that would otherwise rest.
        if (_uploads.Count > 0)
        {
            world.Motion.KeepMoving();
        }
    }

    private void Upload(LoadEntry entry, DecodedPicture picture)
    {
        if (!_world.Services.TryGet<IGraphicsDevice>(out var graphics))
        {
            Completed(entry, null, "there is no graphics device to show pictures on");
            return;
        }

        ITexture texture;
        try
        {
            texture = graphics.CreateTexture(picture.Width, picture.Height, picture.Levels, entry.Location.Key, picture.MipmapCount);
        }
        catch (Exception e)
        {
            Completed(entry, null, $"the picture cannot be uploaded ({e.Message})");
            return;
        }

        entry.Free = () => graphics.DestroyTexture(texture);
        Completed(entry, new Sprite(texture, entry.Location.Key), null);
    }

    private void Completed(LoadEntry entry, object? result, string? error)
    {
        entry.IsDone = true;
        entry.Result = result;
        if (error is not null)
        {
            Log.Error($"Cannot load the asset \"{entry.Location.Key}\" from {entry.Location.File}: {error}");
            Forget(entry);
        }

        var waiting = entry.Waiting.ToArray();
        entry.Waiting.Clear();
        foreach (var handle in waiting)
        {
            handle.Finish(result, error);
        }
    }

    private void Released(LoadEntry entry, AssetHandle handle)
    {
        Untrack(handle);
        entry.Waiting.Remove(handle);
        entry.ReferenceCount--;
        if (entry.ReferenceCount > 0 || !entry.IsDone)
        {
            return;
        }

        Forget(entry);
        var free = entry.Free;
        entry.Free = null;
        entry.Result = null;
        free?.Invoke();
    }

    /// <summary>Takes the entry out of the cache, so the next load of its key reads the file afresh.</summary>
    private void Forget(LoadEntry entry)
    {
        var id = (entry.Location.Key, entry.Type, entry.MaxSide);
        if (_entries.TryGetValue(id, out var cached) && ReferenceEquals(cached, entry))
        {
            _entries.Remove(id);
        }
    }

    private static string PictureId(LoadEntry entry) => entry.Location.PackFolder + "\n" + entry.Location.File + "\n" + entry.MaxSide;

    private AssetHandle<T> Failed<T>(string name, string message)
        where T : class
    {
        var handle = Track(new AssetHandle<T>(name, _world.MainThread, Untrack));
        _world.MainThread.Post(() =>
        {
            Log.Error(message);
            handle.Finish(null, message);
        });
        return handle;
    }

    private AssetHandle<T> Track<T>(AssetHandle<T> handle)
        where T : class
    {
        _live.Add(handle);
        return handle;
    }

    private void Untrack(AssetHandle handle) => _live.Remove(handle);

    private static string Describe(Exception error) => error switch
    {
        FileNotFoundException or DirectoryNotFoundException => "the file is missing",
        InvalidDataException or UnauthorizedAccessException or IOException => error.Message,
        _ => $"{error.GetType().Name}: {error.Message}",
    };
}
