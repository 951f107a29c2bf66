namespace Larkspire.ContentTool.Narration;

/// <summary>
/// An espeak-ng voice: robotic, but it speaks many languages. Its command line tells no word times, so the
/// narrator finds them by aligning the text against the clip.
/// </summary>
internal sealed class EspeakVoice(string espeak, string voice) : ISpeechVoice
{
    public string Id => "espeak-ng:" + voice + ":150";

    public SpokenTimes? Speak(string text, string wavPath)
    {
        var input = wavPath + ".txt";
        try
        {
            File.WriteAllText(input, text);
            var (exit, _, errors) = ProcessRunner.Run(espeak, ["-v", voice, "-s", "150", "-b", "1", "-w", wavPath, "-f", input]);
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
