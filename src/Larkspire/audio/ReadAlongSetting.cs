using Larkspire.Engine.Platform;

namespace Larkspire.Audio;

/// <summary>The grown-ups' choice to light up the words while listening: on unless turned off, kept with the preferences.</summary>
public static class ReadAlongSetting
{
    public const string KReadAlongKey = "ReadAlong";

    public static bool IsOn(PreferenceStore? preferences) => preferences?.GetInt(KReadAlongKey, 1) != 0;

    public static void Set(PreferenceStore preferences, bool on)
    {
        preferences.SetInt(KReadAlongKey, on ? 1 : 0);
        preferences.Save();
    }
}
