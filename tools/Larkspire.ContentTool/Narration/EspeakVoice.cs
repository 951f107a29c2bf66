namespace Larkspire.ContentTool.Narration;

/// <summary>An espeak-ng voice: robotic, but it speaks many languages.</summary>
internal sealed class EspeakVoice(string espeak, string voice) : ISpeechVoice
{
    public string Id => "espeak-ng:" + voice + ":150";

    public void Speak(string text, string wavPath)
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
        }
        finally
        {
            File.Delete(input);
        }
    }
}
