/*
 * Derives new fuzz inputs by applying one to four random changes to a copy of an existing input.
 * One generator makes the choices for all calls, so a result depends on the seed and on the calls
 * made before it.
 */
namespace Larkspire.Fuzz.Tests;

/// <summary>
/// A few byte-level changes of the kind coverage-guided fuzzers make first (flips, interesting values, cuts,
/// repeats, splices), driven by a seeded generator so that every run tries the same inputs.
/// </summary>
internal sealed class Mutator(int seed)
{
    private static readonly byte[] Interesting = [0, 1, 0x7F, 0x80, 0xFF, (byte)'"', (byte)'{', (byte)'[', (byte)'-', (byte)'9', (byte)'\n'];
    private readonly Random _random = new(seed);

    public byte[] Mutate(byte[] input, byte[] other)
    {
        var bytes = new List<byte>(input);
        var changes = 1 + _random.Next(4);
        for (var i = 0; i < changes; i++)
        {
            Change(bytes, other);
        }

        return [.. bytes];
    }

    private void Change(List<byte> bytes, byte[] other)
    {
        // On an empty list the guarded cases do not match and fall through to the splice in the
        // default case.
        var at = bytes.Count == 0 ? 0 : _random.Next(bytes.Count);
        switch (_random.Next(7))
        {
            case 0 when bytes.Count > 0:
                bytes[at] ^= (byte)(1 << _random.Next(8));
                break;
            case 1 when bytes.Count > 0:
                bytes[at] = Interesting[_random.Next(Interesting.Length)];
                break;
            case 2:
                bytes.Insert(at, (byte)_random.Next(256));
                break;
            case 3 when bytes.Count > 0:
                // The length is capped at what remains: with 10 bytes and a start at 8, at most 2
                // are removed.
                bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + _random.Next(16)));
                break;
            case 4:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 5 when bytes.Count > 0:
                var length = Math.Min(bytes.Count - at, 1 + _random.Next(32));
                bytes.InsertRange(_random.Next(bytes.Count + 1), bytes.GetRange(at, length));
                break;
            default:
                // The splice keeps the bytes before the chosen position and appends the tail of
                // the other input.
                var from = other.Length == 0 ? 0 : _random.Next(other.Length);
                bytes.RemoveRange(at, bytes.Count - at);
                bytes.AddRange(other.AsSpan(from));
                break;
        }
    }
}
