namespace Larkspire.ContentTool.Narration;

/// <summary>
/// Turns WAV into OGG Vorbis with oggenc or, failing that, sox. The stream serial number comes from the clip's
/// hash, so the same clip always encodes to the same bytes.
/// </summary>
internal sealed class ClipEncoder
{
    private readonly string _program;
    private readonly bool _isOggenc;

    private ClipEncoder(string program, bool isOggenc)
    {
        _program = program;
        _isOggenc = isOggenc;
    }

    public string Id => _isOggenc ? "oggenc-q4" : "sox-C4";

    public static ClipEncoder? Find(string? searchPath)
    {
        if (ProcessRunner.Find("oggenc", searchPath) is { } oggenc)
        {
            return new ClipEncoder(oggenc, true);
        }

        return ProcessRunner.Find("sox", searchPath) is { } sox ? new ClipEncoder(sox, false) : null;
    }

    public void Encode(string wavPath, string oggPath, int serial)
    {
        string[] arguments = _isOggenc
            ? ["-Q", "-q", "4", "-s", serial.ToString(System.Globalization.CultureInfo.InvariantCulture), "-o", oggPath, wavPath]
            : [wavPath, "-C", "4", oggPath];
        var (exit, _, errors) = ProcessRunner.Run(_program, arguments);
        if (exit != 0 || !File.Exists(oggPath))
        {
            throw new ToolException($"{Path.GetFileName(_program)} could not encode a clip: {errors.Trim()}");
        }
    }
}
