/*
 * Tests `LateAudioDevice`, which opens a sound card on another thread while handing out streams
 * straight away. Most tests hold the opening back with a gate, use streams meanwhile, and then let
 * the card come. `Arrive` steps the device until it has taken a result, and `Card` shows what
 * reached it and whether it was closed. The outcomes covered are a card that arrives, none at all,
 * one that is too slow or too late, and one that refuses a clip.
 */
using Larkspire.Engine.Audio;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Tests.Audio;

public sealed class LateAudioDeviceTests
{
    private static readonly AudioClip Clip = new("page-1", 2f, "ogg", [1, 2, 3], null);

    [Fact]
    public void A_stream_opened_before_the_card_came_waits_at_its_start_and_then_plays_on_it_as_asked()
    {
        using var world = new World();
        using var gate = new ManualResetEventSlim();
        var card = new Card();
        using var device = new LateAudioDevice(() => Opened(gate, card));
        device.Begin();
        var stream = device.Open(Clip)!;
        stream.Volume = 0.5f;
        stream.Seek(0.25f);
        stream.Play();
        // One second passes in which the waiting stream must not move. This total has to stay
        // below `KPatienceSeconds`, or the device would give the card up.
        for (var i = 0; i < 10; i++)
        {
            device.Update(0.1f);
        }

        Assert.Equal(0.25f, stream.Position);
        Assert.False(stream.IsFinished);
        Assert.True(device.IsPlaying, "a stream waiting to play keeps frames coming");

        gate.Set();
        Arrive(device);
        device.Update(0.5f);

        Assert.Same(card, device.Device);
        Assert.Equal(1, card.Inner.OpenStreamCount);
        // Starts from the sought 0.25 s and adds only the 0.5 s after the card came; the second of
        // waiting is not caught up.
        Assert.Equal(0.75f, stream.Position, 3);
        Assert.Equal(0.5f, stream.Volume);
        Assert.False(device.IsSilent);
        device.Update(2f);
        Assert.True(stream.IsFinished);
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "Opening the sound card failed")]
    public void Without_a_card_streams_run_silently(bool throws, string? logged)
    {
        using var world = new World();
        // Returning null means there is no card and is not logged as an error, whereas a throw is;
        // both end on the silent device.
        using var device = new LateAudioDevice(() => throws ? throw new InvalidOperationException("no server") : null);
        device.Begin();
        var stream = device.Open(Clip)!;
        stream.Play();
        Arrive(device);
        device.Update(1f);

        Assert.True(device.IsSilent);
        Assert.Equal(1f, stream.Position, 3);
        // Brings the total to 2.5 s, past the end of the two-second clip.
        device.Update(1.5f);
        Assert.True(stream.IsFinished);
        Assert.Equal(logged is not null, world.Logger.Contains(LogLevel.Error, logged ?? "sound card"));
    }

    [Fact]
    public void A_card_slower_than_the_patience_of_a_waiting_sound_is_given_up_and_closed_when_it_comes()
    {
        using var world = new World();
        using var gate = new ManualResetEventSlim();
        var card = new Card();
        using var device = new LateAudioDevice(() => Opened(gate, card));
        device.Begin();
        var quiet = device.Open(Clip)!;
        // Twice the patience goes by without giving up, because no stream is waiting to play yet.
        device.Update(LateAudioDevice.KPatienceSeconds * 2);
        Assert.Null(device.Device);

        var stream = device.Open(Clip)!;
        stream.Play();
        device.Update(LateAudioDevice.KPatienceSeconds);

        Assert.True(device.IsSilent);
        Assert.True(world.Logger.Contains(LogLevel.Warning, "taking too long"));
        device.Update(1f);
        // Silent playback starts from zero once the card is given up: the time spent waiting is
        // not counted as played.
        Assert.Equal(1f, stream.Position, 3);
        Assert.Equal(0f, quiet.Position);

        gate.Set();
        // The card is closed at a moment the test does not control, so it polls. Waiting here also
        // keeps the gate from being disposed while the opening thread may still use it.
        Assert.True(SpinWait.SpinUntil(() => card.Disposed, TimeSpan.FromSeconds(5)), "the late card is closed");
        Assert.Equal(0, card.Inner.OpenStreamCount);
    }

    [Fact]
    public void A_card_that_comes_after_the_host_closed_is_closed_too()
    {
        using var world = new World();
        using var gate = new ManualResetEventSlim();
        var card = new Card();
        var device = new LateAudioDevice(() => Opened(gate, card));
        device.Begin();
        device.Open(Clip)!.Play();
        // Disposed by hand while the gate is still shut, so that the card can arrive only
        // afterwards.
        device.Dispose();

        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => card.Disposed, TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void The_card_is_opened_when_begun_or_as_soon_as_a_stream_waits_to_play()
    {
        using var world = new World();
        var opens = 0;
        using var device = new LateAudioDevice(() =>
        {
            // Counted atomically, since the opening runs on a different thread from the test.
            Interlocked.Increment(ref opens);
            return new Card();
        });
        var stream = device.Open(Clip)!;
        device.Update(1f);
        // Gives an opening wrongly started by `Open` or `Update` time to show up in the count.
        Thread.Sleep(50);
        Assert.Equal(0, Volatile.Read(ref opens));

        stream.Play();
        Arrive(device);
        // The opening was already started by `Play`, so beginning now must not open a second card.
        device.Begin();
        Assert.Equal(1, Volatile.Read(ref opens));
    }

    [Fact]
    public void A_clip_the_card_cannot_open_counts_as_played_to_its_end()
    {
        using var world = new World();
        var card = new Card { Refuses = true };
        // Created already set, so the opening does not wait.
        using var gate = new ManualResetEventSlim(true);
        using var device = new LateAudioDevice(() => Opened(gate, card));
        var stream = device.Open(Clip)!;
        stream.Play();
        Arrive(device);

        // Reporting the end lets a caller that waits for the sound go on, although nothing was
        // heard.
        Assert.True(stream.IsFinished);
        Assert.False(device.IsPlaying);
    }

    private static IAudioDevice Opened(ManualResetEventSlim gate, Card card)
    {
        // The time limit keeps the opening thread from blocking forever if a test fails before
        // setting the gate.
        gate.Wait(TimeSpan.FromSeconds(10));
        return card;
    }

    /// <summary>Runs empty frames until the opening thread has finished and the device has taken its result.</summary>
    private static void Arrive(LateAudioDevice device) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            // Zero seconds lets the device take the result without moving any stream, so positions
            // checked afterwards stay exact.
            device.Update(0);
            return device.Device is not null;
        }, TimeSpan.FromSeconds(5)), "the card's opening came back");

    /// <summary>A sound card that keeps time like the silent device and says when it is closed.</summary>
    private sealed class Card : IAudioDevice
    {
        public SilentAudioDevice Inner { get; } = new();

        public bool Disposed { get; private set; }

        public bool Refuses { get; init; }

        public IAudioStream? Open(AudioClip clip) => Refuses ? null : Inner.Open(clip);

        public void Update(float deltaSeconds) => Inner.Update(deltaSeconds);

        public bool IsPlaying => Inner.IsPlaying;

        public void Dispose()
        {
            // Closed before the flag is set, so a test that sees `Disposed` can rely on the inner
            // stream count being final.
            Inner.Dispose();
            Disposed = true;
        }
    }
}
