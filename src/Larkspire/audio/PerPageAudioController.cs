using System.Collections;
using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Audio;
using Larkspire.Engine.Core;
using Larkspire.Reading;

namespace Larkspire.Audio;

/// <summary>
/// The listening scene's narration player. For the spread the reading scene shows it loads the clip of every page
/// in view, plays them left to right, shows the progress, and when the narration is over turns the page (auto-play)
/// or plays a short ping. A spread without narration waits <see cref="defaultWaitTimeBetweenPageTurn"/> seconds.
/// It owns every clip it loads and releases them on each spread change and when it goes.
/// </summary>
public sealed class PerPageAudioController : Component
{
    [SetByBuilder]
    public ProgressBar? progressBar;

    public ReadingSceneControlsPanelInput? input;

    [SetByBuilder]
    public AudioSceneControlsPanelInput? audioInput;

    public bool useEndOfPageNotificationSound = true;

    public float defaultWaitTimeBetweenPageTurn = 5f;

    [SetByBuilder]
    public AudioSource? player;

    [SetByBuilder]
    public AssetReferenceAudioClip? pingSound;

    public bool _isPaused;

    public bool deviceMutedNotificationActive;

    private BookScene? _bookScene;

    private BookContentData? _currentBookContent;

    private bool _autoPlay;

    private int _currentPage;

    // Each spread served gets a new number; a load completion carries the number of the spread it was asked for,
    // so a late completion for an earlier spread (even one with the same first page, as after a device turn) is
    // told apart and released.
    private int _spreadRequest;

    private bool _loadQueueAssembled;

    private int _numberOfFilesToLoad;

    private int _audioFilesLoaded;

    private AudioClip?[] _currentlyLoadedPageAudio = [];

    private float[] _audioProgress = [];

    private float _waitProgress;

    private float _waitTime;

    private Routine? _playNextTrack;

    private Routine? _updatingPlayProgress;

    private Routine? _resetPlayStateAfterFinished;

    private Routine? _updatingWaitProgress;

    private Routine? _defaultWait;

    private AssetHandle<AudioClip>? _pingSoundHandle;

    private readonly List<AssetHandle<AudioClip>> _loadedAddressableHandles = [];

    // The next spread's clips, loaded while this one plays so its narration starts at once; let go once that
    // spread's own loads hold them.
    private readonly List<AssetHandle<AudioClip>> _prefetchHandles = [];

    private bool _hasPlaySessionStarted;

    private bool _serving;

    public bool HasPlaySessionStarted => _hasPlaySessionStarted;

    public bool AutoPlay => _autoPlay;

    public int CurrentPage => _currentPage;

    public int NumberOfFilesToLoad => _numberOfFilesToLoad;

    public IReadOnlyList<float> AudioProgress => _audioProgress;

    public float WaitProgress => _waitProgress;

    public int LoadedHandleCount => _loadedAddressableHandles.Count;

    /// <summary>The page whose clip is in the player (playing or paused), or -1.</summary>
    public int PlayingPage
    {
        get
        {
            for (var slot = 0; player?.Clip is not null && slot < _currentlyLoadedPageAudio.Length; slot++)
            {
                if (ReferenceEquals(player.Clip, _currentlyLoadedPageAudio[slot]))
                {
                    return _currentPage + slot;
                }
            }

            return -1;
        }
    }

    /// <summary>The loaded clip of a page of the spread in view, or null; it stays this player's, valid until the spread changes.</summary>
    public AudioClip? ClipOfPage(int page)
    {
        var slot = page - _currentPage;
        return slot >= 0 && slot < _currentlyLoadedPageAudio.Length ? _currentlyLoadedPageAudio[slot] : null;
    }

    /// <summary>The narration is sounding now: a session has started, is not paused, and a page's clip plays.</summary>
    public bool IsNarrating => _hasPlaySessionStarted && !_isPaused && (player?.IsPlaying ?? false) && PlayingPage >= 0;

    public void HandleOnBookPageChanged(int newPageNumber)
    {
        if (_bookScene is null)
        {
            return;
        }

        var slots = Math.Max(1, _bookScene.PagesDisplayedLimit);
        // The arrays are replaced before the clean-up: the old clips go back through their handles only.
        _currentlyLoadedPageAudio = new AudioClip?[slots];
        _audioProgress = new float[slots];
        CleanUp();
        _currentPage = _bookScene.GetLowestVisiblePageIndex();
        LoadPageAudio(_currentPage);
    }

    public void LoadPageAudio(int firstPage)
    {
        _loadQueueAssembled = false;
        _numberOfFilesToLoad = 0;
        _audioFilesLoaded = 0;
        var request = ++_spreadRequest;
        var loader = World.Services.GetOrNull<AssetLoader>();
        var content = _currentBookContent;
        if (loader is not null && content is not null)
        {
            // Only the pages in view are narrated: a cover shown alone leaves the second slot empty.
            var highestInView = _bookScene?.Controller?.HighestVisiblePageIndex() ?? (firstPage + _currentlyLoadedPageAudio.Length - 1);
            for (var i = 0; i < _currentlyLoadedPageAudio.Length; i++)
            {
                var page = firstPage + i;
                if (page > highestInView || page < 0 || !content.IsValidPage(page) || !content.pages[page].ContainsValidAudioReference())
                {
                    _audioProgress[i] = -1f;
                    continue;
                }

                _numberOfFilesToLoad++;
                var slot = i;
                var handle = loader.LoadAssetAsync<AudioClip>(content.pages[page].pageAudio!.AssetKey);
                handle.Completed += h => HandleAudioLoadComplete(h, request, slot);
            }
        }

        ReleasePrefetched();
        _loadQueueAssembled = true;
        if (_numberOfFilesToLoad == _audioFilesLoaded)
        {
            HandleAllAudioLoaded();
        }
    }

    public void PlayClip(int clipNumber)
    {
        for (var slot = Math.Max(0, clipNumber); slot < _currentlyLoadedPageAudio.Length; slot++)
        {
            if (_currentlyLoadedPageAudio[slot] is not { } clip || player is null)
            {
                continue;
            }

            player.Clip = clip;
            player.Play();
            _updatingPlayProgress = StartRoutine(UpdatePlayProgress(slot));
            _playNextTrack = StartRoutine(PlayNextTrackAfterFinished(slot + 1));
            return;
        }
    }

    public void StartWaitOperation()
    {
        _updatingWaitProgress = StartRoutine(UpdateWaitProgress());
        _defaultWait = StartRoutine(MoveToNextPageAfterWait());
    }

    public void StopPlaying()
    {
        Stop(ref _playNextTrack);
        Stop(ref _updatingPlayProgress);
        Stop(ref _resetPlayStateAfterFinished);
        EndPlaySession();
        if (player is not null)
        {
            player.Stop();
            player.Clip = null;
        }
    }

    /// <summary>What the bar shows: the wait on a silent spread, else the mean progress of the slots that count (empty when none does).</summary>
    public float CalculateProgressAmount()
    {
        if (_numberOfFilesToLoad <= 0)
        {
            return _waitProgress;
        }

        var sum = 0f;
        var count = 0;
        foreach (var p in _audioProgress)
        {
            if (p != -1f)
            {
                sum += p;
                count++;
            }
        }

        return count == 0 ? 0f : sum / count;
    }

    public void HandleAutoPlayToggleStateChanged(bool newAutoPlayValue)
    {
        _autoPlay = newAutoPlayValue;
        SetPlayerControlsStatus();
        if (newAutoPlayValue && !_hasPlaySessionStarted)
        {
            TurnPlaySwitch(on: true);
        }
        else if (!newAutoPlayValue && _defaultWait is not null)
        {
            StopWaiting();
            _waitProgress = 0f;
            _waitTime = 0f;
            audioInput?.ResetPlayPause();
        }
    }

    public void HandlePlayPauseButtonStateChanged(bool startPlaying) => PlayPauseAudio(startPlaying);

    public void PlayPauseAudio(bool startPlaying)
    {
        if (startPlaying)
        {
            if (!_hasPlaySessionStarted)
            {
                // Clips still loading: the session starts when they are in (the switch is already on).
                if (_loadQueueAssembled && _numberOfFilesToLoad == _audioFilesLoaded)
                {
                    StartPlaySession();
                }
            }
            else if (_isPaused)
            {
                player?.UnPause();
                _isPaused = false;
            }

            return;
        }

        _isPaused = true;
        if (_hasPlaySessionStarted)
        {
            player?.Pause();
        }
    }

    public void HandleOnBackButtonPressed()
    {
        StopPlaying();
        StopWaiting();
        Array.Fill(_audioProgress, -1f);
        _waitProgress = 0f;
        _waitTime = 0f;
    }

    public void HandleOnContentsReturnPressed() => _bookScene?.ReturnToContents();

    public IEnumerator ResetPlayStateAfterFinished()
    {
        while ((player?.IsPlaying ?? false) || _isPaused)
        {
            yield return null;
        }

        _resetPlayStateAfterFinished = null;
        PlayingComplete();

        // Auto-turn switched on while the ping played: the child asked for the pages to turn, so turn this one.
        if (_autoPlay)
        {
            MoveToNextPage();
        }
    }

    protected override void OnEnabled()
    {
        _bookScene = World.Scenes.FindObjectOfType<BookScene>();
        if (_bookScene is null)
        {
            Log.Error("No valid BookScene available");
            return;
        }

        _currentBookContent = _bookScene.GetCurrentBookContent();
        var slots = Math.Max(1, _bookScene.PagesDisplayedLimit);
        _currentlyLoadedPageAudio = new AudioClip?[slots];
        _audioProgress = new float[slots];
    }

    protected override void OnStarted()
    {
        if (_bookScene is null)
        {
            return;
        }

        // A missing ping is not fatal: without it, the narration simply stops at the end of a spread.
        if (pingSound is null || !pingSound.RuntimeKeyIsValid())
        {
            Log.Error("No pingsound has been set");
        }
        else if (World.Services.GetOrNull<AssetLoader>() is { } loader)
        {
            _pingSoundHandle = loader.LoadAssetAsync<AudioClip>(pingSound.AssetKey);
        }

        if (audioInput is null)
        {
            Log.Error("No AudioSceneControlsPanelInput set on " + GameObject + "!");
            return;
        }

        _serving = true;
        audioInput.OnToggleAutoPlay += HandleAutoPlayToggleStateChanged;
        audioInput.OnTogglePlayPause += HandlePlayPauseButtonStateChanged;
        HandleOnBookPageChanged(_bookScene.GetCurrentPage());
        _bookScene.bookPageChanged += HandleOnBookPageChanged;

        input ??= World.Scenes.FindObjectOfType<ReadingSceneControlsPanelInput>();
        if (input is null)
        {
            Log.Error("No ReadingSceneControlsPanelInput available in the scene!");
            return;
        }

        input.OnBackButtonPressed += HandleOnBackButtonPressed;

        // The player takes the contents button over from the reading scene while it listens, so one press asks
        // for the contents page once.
        input.OnContentsReturn -= _bookScene.ReturnToContents;
        input.OnContentsReturn -= HandleOnContentsReturnPressed;
        input.OnContentsReturn += HandleOnContentsReturnPressed;
    }

    protected override void OnPhysicsStep()
    {
        if (progressBar is { IsActiveAndEnabled: true })
        {
            progressBar.fillBar(CalculateProgressAmount());
        }
    }

    protected override void OnDestroyed()
    {
        CleanUp();
        ReleasePrefetched();
        _pingSoundHandle?.Release();
        _pingSoundHandle = null;
        if (!_serving)
        {
            return;
        }

        if (audioInput is not null)
        {
            audioInput.OnToggleAutoPlay -= HandleAutoPlayToggleStateChanged;
            audioInput.OnTogglePlayPause -= HandlePlayPauseButtonStateChanged;
        }

        if (_bookScene is not null)
        {
            _bookScene.bookPageChanged -= HandleOnBookPageChanged;
        }

        if (input is not null)
        {
            input.OnBackButtonPressed -= HandleOnBackButtonPressed;
            input.OnContentsReturn -= HandleOnContentsReturnPressed;
            if (_bookScene is { IsAlive: true } scene)
            {
                input.OnContentsReturn -= scene.ReturnToContents;
                input.OnContentsReturn += scene.ReturnToContents;
            }
        }
    }

    private void HandleAudioLoadComplete(AssetHandle<AudioClip> handle, int request, int desiredClipIndex)
    {
        if (request != _spreadRequest || !IsAlive || desiredClipIndex >= _currentlyLoadedPageAudio.Length)
        {
            handle.Release();
            return;
        }

        _audioFilesLoaded++;
        _loadedAddressableHandles.Add(handle);
        _audioProgress[desiredClipIndex] = 0f;
        _currentlyLoadedPageAudio[desiredClipIndex] = handle.Result;
        if (_loadQueueAssembled && _numberOfFilesToLoad == _audioFilesLoaded)
        {
            HandleAllAudioLoaded();
        }
    }

    private void HandleAllAudioLoaded()
    {
        SetPlayerControlsStatus();
        TurnPlaySwitch(on: true);
        PrefetchNextSpread();
    }

    private void PrefetchNextSpread()
    {
        if (_bookScene?.Controller is not { } controller || _currentBookContent is not { } content || World.Services.GetOrNull<AssetLoader>() is not { } loader)
        {
            return;
        }

        var next = controller.HighestVisiblePageIndex() + 1;
        for (var page = next; page < next + _currentlyLoadedPageAudio.Length && content.IsValidPage(page); page++)
        {
            if (content.pages[page].ContainsValidAudioReference())
            {
                _prefetchHandles.Add(loader.LoadAssetAsync<AudioClip>(content.pages[page].pageAudio!.AssetKey));
            }
        }
    }

    private void ReleasePrefetched()
    {
        foreach (var handle in _prefetchHandles)
        {
            handle.Release();
        }

        _prefetchHandles.Clear();
    }

    // Puts the play switch in the state wanted: a flip from the wrong state would pause instead of play.
    private void TurnPlaySwitch(bool on)
    {
        var playSwitch = audioInput?.playPauseToggleSwitch;
        if (playSwitch is null || playSwitch.IsToggleOn != on)
        {
            audioInput?.TogglePlayPause();
        }
        else
        {
            PlayPauseAudio(on);
        }
    }

    private void SetPlayerControlsStatus()
    {
        var show = _numberOfFilesToLoad > 0 || (_autoPlay && !IsLastPage());
        if (progressBar is not null)
        {
            progressBar.GameObject.SetActive(show);
            if (show)
            {
                progressBar.ToggleHalfwayMark(_numberOfFilesToLoad == 2);
            }
        }

        audioInput?.activateDeactivatePlayPauseButton(show);
    }

    private void StartPlaySession()
    {
        _isPaused = false;
        _hasPlaySessionStarted = true;
        if (_numberOfFilesToLoad <= 0)
        {
            if (!IsLastPage())
            {
                StartWaitOperation();
            }

            return;
        }

        PlayClip(0);
        if (deviceMutedNotificationActive)
        {
            PlayPauseAudio(false);
        }
    }

    private IEnumerator PlayNextTrackAfterFinished(int clipNumber)
    {
        while ((player?.IsPlaying ?? false) || _isPaused)
        {
            yield return null;
        }

        if (clipNumber < _currentlyLoadedPageAudio.Length)
        {
            if (_currentlyLoadedPageAudio[clipNumber] is { } clip && player is not null)
            {
                // Played before the progress routine starts: its first step runs at once and would take a clip
                // not yet playing for one that has ended.
                player.Clip = clip;
                player.Play();
                _updatingPlayProgress = StartRoutine(UpdatePlayProgress(clipNumber));
            }

            _playNextTrack = StartRoutine(PlayNextTrackAfterFinished(clipNumber + 1));
            yield break;
        }

        _playNextTrack = null;
        if (_autoPlay)
        {
            PlayingComplete();
            MoveToNextPage();
        }
        else if (useEndOfPageNotificationSound && _pingSoundHandle?.Result is not null)
        {
            PlayPageCompleteAudioPing();
        }
        else
        {
            PlayingComplete();
        }
    }

    private void PlayPageCompleteAudioPing()
    {
        if (player is null || _pingSoundHandle?.Result is not { } ping)
        {
            PlayingComplete();
            return;
        }

        player.Clip = ping;
        player.Play();
        _resetPlayStateAfterFinished = StartRoutine(ResetPlayStateAfterFinished());
    }

    private void PlayingComplete()
    {
        Array.Fill(_audioProgress, -1f);
        EndPlaySession();
    }

    private void EndPlaySession()
    {
        _isPaused = false;
        _hasPlaySessionStarted = false;
        audioInput?.ResetPlayPause();
    }

    private IEnumerator UpdateWaitProgress()
    {
        _waitProgress = 0f;
        while (true)
        {
            if (!_isPaused)
            {
                _waitTime += World.Time.DeltaTime;
                _waitProgress = defaultWaitTimeBetweenPageTurn > 0 ? _waitTime / defaultWaitTimeBetweenPageTurn : 1f;
            }

            if (_waitProgress >= 1f)
            {
                _updatingWaitProgress = null;
                yield break;
            }

            yield return null;
        }
    }

    private IEnumerator MoveToNextPageAfterWait()
    {
        while (_waitProgress < 1f)
        {
            yield return null;
        }

        _defaultWait = null;
        EndPlaySession();
        if (_autoPlay)
        {
            MoveToNextPage();
        }
    }

    private IEnumerator UpdatePlayProgress(int clipNo)
    {
        var clip = _currentlyLoadedPageAudio[clipNo];
        while (player is not null && clip is not null && player.Clip == clip)
        {
            if (!player.IsPlaying && !_isPaused && !player.IsPaused)
            {
                // A clip that has ended reads 0 from the source: it has played to its end.
                _audioProgress[clipNo] = 1f;
                break;
            }

            _audioProgress[clipNo] = clip.Length > 0 ? Math.Clamp(player.Time / clip.Length, 0f, 1f) : 1f;
            yield return null;
        }
    }

    private void StopWaiting()
    {
        Stop(ref _updatingWaitProgress);
        Stop(ref _defaultWait);
        EndPlaySession();
    }

    private void CleanUp()
    {
        StopPlaying();
        StopWaiting();
        for (var i = 0; i < _currentlyLoadedPageAudio.Length; i++)
        {
            _currentlyLoadedPageAudio[i]?.UnloadAudioData();
            _currentlyLoadedPageAudio[i] = null;
        }

        Array.Fill(_audioProgress, -1f);
        _waitProgress = 0f;
        _waitTime = 0f;
        foreach (var handle in _loadedAddressableHandles)
        {
            handle.Release();
        }

        _loadedAddressableHandles.Clear();
    }

    /// <summary>The last spread, by the reading scene's own test (in portrait the last page alone).</summary>
    private bool IsLastPage() => _bookScene?.IsPageLimitReached() ?? true;

    private bool MoveToNextPage() => _bookScene?.NextPage() ?? false;

    private void Stop(ref Routine? routine)
    {
        if (routine is not null)
        {
            StopRoutine(routine);
            routine = null;
        }
    }
}
