namespace Larkspire.Engine.Core;

/// <summary>
/// The world's source of random choices. Hosts that run on a fixed clock seed it, so a headless run (and a test)
/// draws the same sequence every time; the windowed host does not.
/// </summary>
public sealed class RandomSource(int? seed = null)
{
    /// <summary>The seed of deterministic hosts.</summary>
    public const int KDeterministicSeed = 20261224;

    private readonly Random _random = seed is { } s ? new Random(s) : new Random();

    /// <summary>An integer from 0 up to, but not including, <paramref name="maxExclusive"/> (which must be positive).</summary>
    public int Next(int maxExclusive)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxExclusive);
        return _random.Next(maxExclusive);
    }

    /// <summary>The world's source; one made (unseeded) on first use where the host gave none.</summary>
    public static RandomSource Of(World world)
    {
        if (world.Services.GetOrNull<RandomSource>() is { } source)
        {
            return source;
        }

        source = new RandomSource();
        world.Services.Set(source);
        return source;
    }
}
