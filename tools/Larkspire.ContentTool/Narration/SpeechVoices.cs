namespace Larkspire.ContentTool.Narration;

/// <summary>
/// The speech synthesizers installed on this machine and the languages they speak: festival's HTS voice for
/// English where present, espeak-ng for English otherwise and for every other language it knows.
/// </summary>
internal sealed class SpeechVoices
{
    private readonly ISpeechVoice? _festival;
    private readonly string? _espeak;
    private readonly EspeakVoiceList _espeakVoices;
    private readonly EspeakLibrary? _espeakLibrary;

    private SpeechVoices(ISpeechVoice? festival, string? espeak, EspeakVoiceList espeakVoices, ClipEncoder? encoder, EspeakLibrary? espeakLibrary = null)
    {
        _festival = festival;
        _espeakLibrary = espeakLibrary;
        _espeak = espeak;
        _espeakVoices = espeakVoices;
        Encoder = encoder;
    }

    public static SpeechVoices None { get; } = new(null, null, EspeakVoiceList.Empty, null);

    public ClipEncoder? Encoder { get; }

    public bool Any => Encoder is not null && (_festival is not null || _espeak is not null);

    /// <summary>What was found, for the tool's opening message.</summary>
    public string Description
    {
        get
        {
            if (!Any)
            {
                return Encoder is null && (_festival is not null || _espeak is not null)
                    ? "no OGG encoder (oggenc or sox) is installed"
                    : "no speech synthesizer (festival or espeak-ng) is installed";
            }

            var names = new List<string>();
            if (_festival is not null)
            {
                names.Add("festival " + FestivalVoice.VoiceName + " for English");
            }

            if (_espeak is not null)
            {
                names.Add($"espeak-ng ({_espeakVoices.Count} voices{(_espeakLibrary is null ? ", word times by alignment" : "")})");
            }

            return string.Join(", ", names) + ", encoded with " + Encoder!.Id;
        }
    }

    /// <summary>
    /// Looks for the synthesizers on the given search path (the process's PATH when null). Without
    /// <paramref name="espeakLibrary"/>, espeak-ng is run from its command line only and its word times are aligned.
    /// </summary>
    public static SpeechVoices Detect(string? searchPath = null, bool espeakLibrary = true)
    {
        searchPath ??= Environment.GetEnvironmentVariable("PATH");
        var encoder = ClipEncoder.Find(searchPath);
        ISpeechVoice? festival = null;
        if (ProcessRunner.Find("festival", searchPath) is { } program && FestivalWorks(program))
        {
            festival = new FestivalVoice(program);
        }

        var espeak = ProcessRunner.Find("espeak-ng", searchPath);
        var voices = espeak is null ? EspeakVoiceList.Empty : EspeakLanguages(espeak);
        var library = espeakLibrary && voices.Count > 0 ? EspeakLibrary.Load() : null;
        return new SpeechVoices(festival, voices.Count > 0 ? espeak : null, voices, encoder, library);
    }

    /// <summary>The voice for a language code such as "en" or "fr", or null when nothing here speaks it.</summary>
    public ISpeechVoice? For(string languageId)
    {
        if (!Any)
        {
            return null;
        }

        if (languageId.Split('-', '_')[0].Equals("en", StringComparison.OrdinalIgnoreCase) && _festival is not null)
        {
            return _festival;
        }

        if (_espeak is null)
        {
            return null;
        }

        var match = _espeakVoices.For(languageId);
        return match is null ? null : new EspeakVoice(_espeak, match, _espeakLibrary);
    }

    private static bool FestivalWorks(string program)
    {
        // One file per check: several checks may run at once in one process (the tests detect voices in parallel).
        var wav = Path.Combine(Path.GetTempPath(), $"larkspire-voice-check-{Guid.NewGuid():N}.wav");
        try
        {
            new FestivalVoice(program).Speak("Hello.", wav);
            return File.Exists(wav) && new FileInfo(wav).Length > 1000;
        }
        catch (ToolException)
        {
            return false;
        }
        finally
        {
            File.Delete(wav);
        }
    }

    private static EspeakVoiceList EspeakLanguages(string espeak)
    {
        try
        {
            var (exit, output, _) = ProcessRunner.Run(espeak, ["--voices"]);
            return exit == 0 ? EspeakVoiceList.Parse(output) : EspeakVoiceList.Empty;
        }
        catch (ToolException)
        {
            return EspeakVoiceList.Empty;
        }
    }
}
