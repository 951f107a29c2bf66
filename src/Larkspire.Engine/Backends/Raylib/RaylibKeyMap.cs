using Larkspire.Engine.Input;
using Raylib_cs;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>Which Raylib keys stand for each engine key (by name, plus the keypad's keys and '=' for '+', which shares its key).</summary>
internal static class RaylibKeyMap
{
    /// <summary>An array, so a frame's reading of the keys walks it without allocating.</summary>
    public static (Key Key, KeyboardKey[] Keys)[] All { get; } = Build();

    private static (Key, KeyboardKey[])[] Build()
    {
        var map = new List<(Key, KeyboardKey[])>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None)
            {
                continue;
            }

            var keys = new List<KeyboardKey>();
            if (Enum.TryParse<KeyboardKey>(key.ToString(), out var same))
            {
                keys.Add(same);
            }

            keys.AddRange(key switch
            {
                Key.Enter => [KeyboardKey.KpEnter],
                Key.Plus => [KeyboardKey.Equal, KeyboardKey.KpAdd],
                Key.Minus => [KeyboardKey.KpSubtract],
                Key.Zero => [KeyboardKey.Zero, KeyboardKey.Kp0],
                _ => [],
            });

            if (keys.Count > 0)
            {
                map.Add((key, keys.Distinct().ToArray()));
            }
        }

        return map.ToArray();
    }
}
