/*
 * Feeds whole, cut and altered picture files to the decoder and sorts each result into decoded,
 * refused or threw. Outcome turns one decode into a text that starts with one of those words, and
 * Guarded runs the work on another thread under a time limit. The two batch checks collect the
 * wrong outcomes into one message, so a failure lists them together. One test takes a cut file
 * through the loader, to see the refusal become a failed handle.
 */
using Larkspire.Engine.Assets;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Tests.Assets;

/// <summary>
/// Damaged pictures must fail fast with the one documented failure, never spin. Every case runs on a worker
/// under a time limit, so a decoder that never returns fails the test instead of hanging the run.
/// </summary>
public sealed class DamagedPictureTests
{
    private static readonly TimeSpan KLimit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The last value of a row tells whether the file must decode. The bad files go wrong at
    /// different depths: no bytes, no signature, noise after a good signature, and a header with an
    /// impossible size.
    /// </summary>
    public static TheoryData<string, byte[], bool> WholeFiles => new()
    {
        { "empty", [], false },
        { "text", "not a picture at all"u8.ToArray(), false },
        { "PNG signature then a chunk of noise", [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, .. Noise(46, seed: 54)], false },
        { "JPEG start then noise", [0xFF, 0xD8, 0xFF, 0xE0, .. Noise(60, seed: 7)], false },
        { "JPEG start of frame claiming a huge picture", HugeJpegHeader(), false },
        { "valid PNG", Fixture("blue-4x3.png"), true },
        { "valid JPEG", Fixture("gradient-2x5.jpg"), true },
    };

    [Theory]
    [MemberData(nameof(WholeFiles))]
    public void A_file_decodes_or_fails_with_invalid_data_in_good_time(string what, byte[] file, bool decodes)
    {
        var outcome = Guarded(() => Outcome(file));
        Assert.True(decodes ? outcome.StartsWith("decoded", StringComparison.Ordinal) : outcome.StartsWith("refused", StringComparison.Ordinal), $"{what}: {outcome}");
    }

    [Theory]
    [InlineData("gradient-2x5.jpg")]
    [InlineData("blue-4x3.png")]
    [InlineData("truncated.png")]
    public void Every_cut_of_a_picture_short_of_its_end_fails_with_invalid_data_in_good_time(string fixture) =>
        AssertEveryCutIsRefusedOrWhole(Fixture(fixture), Enumerable.Range(0, Fixture(fixture).Length));

    [Theory]
    [InlineData("gradient-2x5.jpg")]
    [InlineData("blue-4x3.png")]
    public void Copies_with_bytes_changed_at_random_decode_or_fail_with_invalid_data_in_good_time(string fixture) =>
        AssertEveryDamagedCopyIsHandled(Fixture(fixture), copies: 400);

    [SharedPageFact]
    public void Copies_of_a_real_page_picture_with_bytes_changed_at_random_decode_or_fail_with_invalid_data_in_good_time() =>
        AssertEveryDamagedCopyIsHandled(File.ReadAllBytes(SharedPageFactAttribute.Page), copies: 150);

    [SharedPageFact]
    public void Cuts_of_a_real_page_picture_fail_with_invalid_data_in_good_time()
    {
        var page = File.ReadAllBytes(SharedPageFactAttribute.Page);
        // Tries each length from 0 to 63, where the headers begin, then 40 evenly spaced cuts,
        // then one byte short of the end. A page of 4100 bytes would be cut at 100, 200 and so on
        // to 4000. The page must have at least 63 bytes, or the slice throws.
        var lengths = Enumerable.Range(0, 64).Concat(Enumerable.Range(1, 40).Select(i => page.Length * i / 41)).Append(page.Length - 1);
        AssertEveryCutIsRefusedOrWhole(page, lengths);
    }

    [Fact]
    public void A_cover_of_seventeen_bytes_fails_its_load_in_the_next_frames_with_a_logged_error()
    {
        var jpeg = Fixture("gradient-2x5.jpg");
        Guarded(() =>
        {
            using var bed = new PackFixture();
            var folder = bed.Pack("p", ("cover", "cover.jpg", "sprite", "gradient-2x5.jpg", []));
            // Overwrites the good file that Pack has just copied, so the catalogue entry stays
            // valid and only the picture's content is damaged.
            File.WriteAllBytes(Path.Combine(folder, "cover.jpg"), jpeg[..17]);
            var loader = bed.Loader(folder);

            var handle = loader.LoadAssetAsync<Sprite>("cover");
            bed.RunFrames(2);

            Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
            Assert.Equal(1, bed.Errors("\"cover\""));
            Assert.Equal(0, bed.Graphics.LiveTextureCount);
            handle.Release();
            Assert.Equal(0, loader.LiveHandleCount);
            // Guarded needs a value to return; this one is not used. A failed assertion inside
            // still fails the test, because waiting on the task rethrows it.
            return "";
        });
    }

    /// <summary>
    /// A cut may still decode when all the pixels were in it (only checksums or the end marker were lost), but
    /// then it must give the whole picture; a cut that loses pixels is refused, never shown half-grey.
    /// </summary>
    private static void AssertEveryCutIsRefusedOrWhole(byte[] file, IEnumerable<int> lengths)
    {
        var whole = Guarded(() => Outcome(file));
        // An outcome passes if it is a refusal or equals that of the whole file, size and pixel
        // hash included. A partly filled picture has another hash and is reported with its length.
        var wrong = Guarded(() => string.Join("; ", lengths
            .Select(n => (n, outcome: Outcome(file[..n])))
            .Where(c => !c.outcome.StartsWith("refused", StringComparison.Ordinal) && c.outcome != whole)
            .Select(c => $"{c.n} bytes: {c.outcome}")));
        Assert.True(wrong.Length == 0, wrong);
    }

    /// <summary>Seeded, so a failure names a copy that can be made again: each copy has 1 to 8 bytes set at random, mostly in the headers.</summary>
    private static void AssertEveryDamagedCopyIsHandled(byte[] file, int copies)
    {
        var random = new Random(2024);
        // All copies draw from one generator in turn, so copy n depends on those before it.
        // Changing the draws or their order changes later copies, and ToArray fixes them before
        // any decoding starts.
        var damaged = Enumerable.Range(0, copies).Select(copy =>
        {
            var bytes = (byte[])file.Clone();
            for (var i = random.Next(1, 9); i > 0; i--)
            {
                // About half the writes fall in the first 600 bytes and the rest anywhere, so
                // headers are hit often even in a large file. Writes may hit the same place or
                // repeat the old value, so a copy can differ in fewer bytes than were drawn.
                bytes[random.Next(random.Next(2) == 0 ? Math.Min(bytes.Length, 600) : bytes.Length)] = (byte)random.Next(256);
            }

            return (copy, bytes);
        }).ToArray();

        var wrong = Guarded(() => string.Join("; ", damaged
            .Select(d => (d.copy, outcome: Outcome(d.bytes)))
            .Where(c => !c.outcome.StartsWith("refused", StringComparison.Ordinal) && !c.outcome.StartsWith("decoded", StringComparison.Ordinal))
            .Select(c => $"copy {c.copy}: {c.outcome}")));
        Assert.True(wrong.Length == 0, wrong);
    }

    private static string Outcome(byte[] file)
    {
        try
        {
            var picture = DecodedPicture.Decode(file);
            // The hash covers the decoded levels, so two outcomes are equal only if size and
            // pixels agree, which the cut check relies on.
            return $"decoded {picture.Width}x{picture.Height} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(picture.Levels))}";
        }
        catch (InvalidDataException e)
        {
            return $"refused ({e.Message})";
        }
        catch (Exception e)
        {
            return $"threw {e.GetType().Name}: {e.Message}";
        }
    }

    private static T Guarded<T>(Func<T> work)
    {
        // LongRunning asks for a thread of its own, so a stuck decoder does not hold up the pool.
        // The limit covers the whole of work, for instance all 400 copies together, and running
        // out of time fails the test but does not stop the worker.
        var task = Task.Factory.StartNew(work, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(KLimit), $"the decoder did not return within {KLimit.TotalSeconds} s");
        return task.Result;
    }

    private static byte[] Fixture(string name) => File.ReadAllBytes(PackFixture.FixturePath(name));

    private static byte[] Noise(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>A JPEG whose frame header claims 60000x60000 pixels and then stops.</summary>
    private static byte[] HugeJpegHeader() =>
        [0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x11, 0x08, 0xEA, 0x60, 0xEA, 0x60, 0x03, 0x01, 0x22, 0x00, 0x02, 0x11, 0x01, 0x03, 0x11, 0x01, 0xFF, 0xD9];
}
