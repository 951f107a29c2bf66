namespace Larkspire.Expansion;

/// <summary>How many bytes of a download have arrived, of how many.</summary>
public readonly record struct DownloadProgress(long Done, long Total)
{
    public float Fraction => Total <= 0 ? 0f : Math.Clamp((float)((double)Done / Total), 0f, 1f);
}
