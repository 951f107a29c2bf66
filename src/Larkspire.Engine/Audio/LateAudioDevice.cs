using Larkspire.Engine.Core;

namespace Larkspire.Engine.Audio;

/// <summary>
/// A sound card opened on another thread once the window's first frame is shown, so that frame does not wait
/// for it (nor share the processor with it). Streams opened before it is there wait at their start (playing
/// or not) and begin once it is, so a first sound may come a little late but never cut short. When the card
/// cannot be opened, or a waiting stream would play but the card has not come within
/// <see cref="KPatienceSeconds"/> of frame time, everything runs silently on a <see cref="SilentAudioDevice"/>;
/// a card that turns up after that is closed again.
/// </summary>
public sealed class LateAudioDevice : IAudioDevice
{
    public const float KPatienceSeconds = 3f;

    private readonly Func<IAudioDevice?> _open;
    private readonly object _gate = new();
    private readonly List<LateAudioStream> _waiting = [];
    private IAudioDevice? _arrived;
    private bool _openFinished;
    private bool _settled;
    private IAudioDevice? _device;
    private float _waited;
    private int _begun;

    /// <summary>
    /// <paramref name="open"/> opens the card, or returns null (having said why) when there is none; it runs
    /// on a thread-pool thread from <see cref="Begin"/>, or from the first frame a stream waits to play.
    /// </summary>
    public LateAudioDevice(Func<IAudioDevice?> open) => _open = open;

    /// <summary>Starts opening the card, logging to the calling thread's logger; later calls do nothing.</summary>
    public void Begin()
    {
        if (Interlocked.Exchange(ref _begun, 1) == 1)
        {
            return;
        }

        var logger = Log.Current;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            Log.Use(logger);
            IAudioDevice? opened = null;
            try
            {
                opened = _open();
            }
            catch (Exception e)
            {
                Log.Error($"Opening the sound card failed: {e.Message}");
            }
            finally
            {
                Log.Use(null);
            }

            Arrive(opened);
        });
    }

    /// <summary>The device streams play on once it is known; null while the card is still being opened.</summary>
    public IAudioDevice? Device => _device;

    public IAudioStream? Open(AudioClip clip)
    {
        if (_device is not null)
        {
            return _device.Open(clip);
        }

        if (!float.IsFinite(clip.Length) || clip.Length < 0)
        {
            Log.Error($"The audio clip {clip.Name} has no usable length");
            return null;
        }

        var stream = new LateAudioStream(clip, s => _waiting.Remove(s));
        _waiting.Add(stream);
        return stream;
    }

    public bool IsPlaying => _device?.IsPlaying ?? _waiting.Exists(static s => s.WantsToPlay);

    public bool IsSilent => _device?.IsSilent ?? false;

    public void Update(float deltaSeconds)
    {
        if (_device is not null)
        {
            _device.Update(deltaSeconds);
        }
        else if (TakeArrived(out var arrived))
        {
            // The waiting streams start now; this frame's time passed before they did.
            Settle(arrived ?? new SilentAudioDevice());
        }
        else if (!_waiting.Exists(static s => s.WantsToPlay))
        {
            return;
        }
        else if (_begun == 0)
        {
            Begin();
        }
        else if ((_waited += deltaSeconds) >= KPatienceSeconds)
        {
            Log.Warning("The sound card is taking too long to open; narration runs silently");
            Settle(new SilentAudioDevice());
        }
    }

    public void Dispose()
    {
        IAudioDevice? device;
        lock (_gate)
        {
            _settled = true;
            device = _device ?? _arrived;
            _arrived = null;
        }

        foreach (var stream in _waiting.ToArray())
        {
            stream.Dispose();
        }

        device?.Dispose();
    }

    private void Arrive(IAudioDevice? opened)
    {
        lock (_gate)
        {
            if (!_settled)
            {
                _arrived = opened;
                _openFinished = true;
                return;
            }
        }

        // Given up on, or the host has closed meanwhile: nothing will play on it.
        opened?.Dispose();
    }

    private bool TakeArrived(out IAudioDevice? arrived)
    {
        lock (_gate)
        {
            arrived = _arrived;
            _arrived = null;
            return _openFinished;
        }
    }

    private void Settle(IAudioDevice device)
    {
        lock (_gate)
        {
            _settled = true;
        }

        _device = device;
        foreach (var stream in _waiting.ToArray())
        {
            stream.MoveTo(device);
        }

        _waiting.Clear();
    }
}
