namespace Larkspire.ContentTool.Narration;

/// <summary>
/// An espeak-ng voice: robotic, but it speaks many languages. Through its library it tells where each word
/// begins; its command line tells nothing, and the narrator then aligns the text against the clip.
/// </summary>
internal sealed class EspeakVoice(string espeak, string voice, EspeakLibrary? library) : ISpeechVoice
{
    private const int Rate = 150;

    public string Id => (library is null ? "espeak-ng:" : "espeak-ng-library:") + voice + ":" + Rate;

    public SpokenTimes? Speak(string text, string wavPath)
    {
        if (library?.Speak(voice, Rate, text, wavPath) is { } times)
        {
            return times;
        }

        var input = wavPath + ".txt";
        try
        {
            File.WriteAllText(input, text);
            var (exit, _, errors) = ProcessRunner.Run(espeak, ["-v", voice, "-s", Rate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-b", "1", "-w", wavPath, "-f", input]);
            if (exit != 0 || !File.Exists(wavPath))
            {
                throw new ToolException($"espeak-ng failed: {errors.Trim()}");
            }

            return null;
        }
        finally
        {
            File.Delete(input);
        }
    }
}
