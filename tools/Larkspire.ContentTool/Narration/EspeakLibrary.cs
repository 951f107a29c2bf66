/*
 * Speaks text through the native eSpeak NG library and works out when each word is heard. Load
 * starts the library once per process and hands out the one instance. Speak sets the voice and
 * rate, then runs the synthesis, during which the library calls Collect to fill the shared sample
 * and event lists. Once synthesis has finished, Speak writes the samples as a WAV file and Words
 * turns the events into timed words. A null from Load or Speak sends EspeakVoice to the command
 * line.
 */
using System.Runtime.InteropServices;
using System.Text;
using Larkspire.ContentPack;

namespace Larkspire.ContentTool.Narration;

/// <summary>
/// eSpeak NG's own library, which tells where each word begins in the sound as it speaks. It keeps one voice for
/// the whole process, so every use goes through one lock. Where the library is missing, <see cref="Load"/> gives null
/// and the command line is used instead.
/// </summary>
internal sealed partial class EspeakLibrary
{
    private const string Library = "libespeak-ng.so.1";

    /// <summary>
    /// In this mode the library hands sound to the callback instead of playing it, and espeak_Synth
    /// returns only when synthesis is done.
    /// </summary>
    private const int SynchronousOutput = 2;
    /// <summary>
    /// Without this flag the library may end the whole process when it cannot find its data.
    /// </summary>
    private const int DontExitOnError = 0x8000;
    private const int RateParameter = 1;
    private const int CharacterPosition = 1;
    private const int Utf8Characters = 1;

    private const int WordEvent = 1;
    private const int SentenceEndEvent = 5;
    private const int MessageEndEvent = 6;

    /// <summary>
    /// Guards the native library's state as well as the fields below; Load and Speak both hold it
    /// throughout.
    /// </summary>
    private static readonly Lock Gate = new();
    private static EspeakLibrary? _loaded;
    private static bool _tried;

    // Kept in a field: the library holds on to the callback for as long as the process runs.
    private readonly SynthCallback _callback;
    private readonly int _sampleRate;
    /// <summary>
    /// Both lists exist only while Speak is synthesizing; at other times they are null and Collect
    /// drops what it is given.
    /// </summary>
    private List<short>? _samples;
    private List<(int Event, int TextPosition, int Length, int Milliseconds)>? _events;

    /// <summary>
    /// Runs only after espeak_Initialize has succeeded, since it registers the callback with the
    /// started library.
    /// </summary>
    private EspeakLibrary(int sampleRate)
    {
        _sampleRate = sampleRate;
        _callback = Collect;
        espeak_SetSynthCallback(_callback);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SynthCallback(IntPtr samples, int count, IntPtr events);

    /// <summary>The library, started once, or null when it is not installed or will not start.</summary>
    public static EspeakLibrary? Load()
    {
        lock (Gate)
        {
            if (!_tried)
            {
                // Set before the attempt, so a failed start is remembered and not tried again.
                _tried = true;
                try
                {
                    // A positive result is the sample rate in hertz; anything else means the
                    // library did not start.
                    var rate = espeak_Initialize(SynchronousOutput, 0, null, DontExitOnError);
                    _loaded = rate > 0 ? new EspeakLibrary(rate) : null;
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
                {
                    _loaded = null;
                }
            }

            return _loaded;
        }
    }

    /// <summary>Speaks <paramref name="text"/> with the voice for a language such as "fr-fr" into a WAV file; each word runs from its start to the next word's or the sentence's end.</summary>
    public SpokenTimes? Speak(string voice, int rate, string text, string wavPath)
    {
        lock (Gate)
        {
            // The native struct holds a bare pointer to this text, so it must stay allocated until
            // the voice call returns; the finally frees it on each path.
            var language = Marshal.StringToCoTaskMemUTF8(voice);
            try
            {
                var wanted = new VoiceProperties { Languages = language };
                // Set on each call because another EspeakVoice may have chosen a different
                // language since. Nonzero means no voice was set.
                if (espeak_SetVoiceByProperties(ref wanted) != 0)
                {
                    return null;
                }
            }
            finally
            {
                Marshal.FreeCoTaskMem(language);
            }

            espeak_SetParameter(RateParameter, rate, 0);
            _samples = [];
            _events = [];
            // The library expects text that ends in a zero, and the size passed below counts that
            // byte.
            var bytes = Encoding.UTF8.GetBytes(text + "\0");
            var status = espeak_Synth(bytes, (UIntPtr)bytes.Length, 0, CharacterPosition, 0, Utf8Characters, IntPtr.Zero, IntPtr.Zero);
            espeak_Synchronize();
            var samples = _samples;
            var events = _events;
            _samples = null;
            _events = null;
            // Returns before any file is written, leaving the WAV path to the command line.
            if (status != 0 || samples.Count == 0)
            {
                return null;
            }

            WriteWav(wavPath, samples, _sampleRate);
            // Dividing by 32768 brings 16-bit samples into the range from -1 up to just under 1.
            var wave = new WaveSamples([.. samples.Select(s => s / 32768f)], _sampleRate);
            return new SpokenTimes(ReadAlongTimings.Espeak, SpeechAligner.Trim(wave, Words(text, events, samples.Count / (float)_sampleRate)));
        }
    }

    /// <summary>
    /// In "Le chat dort", a word event at position 4 with length 4 and time 200 ms, followed by one
    /// at 550 ms, gives "chat" from 0.2 to 0.55 seconds. Runes are used because a character outside
    /// the basic plane is one position to the library but two chars in a C# string.
    /// </summary>
    private static IReadOnlyList<SpokenWord> Words(string text, List<(int Event, int TextPosition, int Length, int Milliseconds)> events, float length)
    {
        // Positions count characters (code points) from 1.
        var runes = text.EnumerateRunes().Select(r => r.ToString()).ToArray();
        var words = new List<SpokenWord>();
        for (var i = 0; i < events.Count; i++)
        {
            var (kind, position, count, milliseconds) = events[i];
            if (kind != WordEvent || position < 1 || position > runes.Length)
            {
                continue;
            }

            // Holds when no later event closes the word: it then lasts to the end of the clip.
            var end = length;
            for (var j = i + 1; j < events.Count; j++)
            {
                if (events[j].Event is WordEvent or SentenceEndEvent or MessageEndEvent)
                {
                    end = events[j].Milliseconds / 1000f;
                    break;
                }
            }

            var word = string.Concat(runes.Skip(position - 1).Take(Math.Max(1, count)));
            var start = milliseconds / 1000f;
            // The end is held within the clip but never before the start, so a duration cannot be
            // negative.
            words.Add(new SpokenWord(word, start, MathF.Max(start, MathF.Min(end, length))));
        }

        return words;
    }

    /// <summary>
    /// Called by the library with successive chunks of sound. The buffers belong to the library, so
    /// samples and events are copied out before returning; returning 0 tells it to go on.
    /// </summary>
    private int Collect(IntPtr samples, int count, IntPtr events)
    {
        if (samples != IntPtr.Zero && count > 0)
        {
            var chunk = new short[count];
            Marshal.Copy(samples, chunk, 0, count);
            _samples?.AddRange(chunk);
        }

        // The events form an array with no count, closed by an entry of type 0. The step is the
        // marshalled size of Event.
        for (var e = events; e != IntPtr.Zero; e += Marshal.SizeOf<Event>())
        {
            var item = Marshal.PtrToStructure<Event>(e);
            if (item.Type == 0)
            {
                break;
            }

            _events?.Add((item.Type, item.TextPosition, item.Length, item.AudioPosition));
        }

        return 0;
    }

    /// <summary>
    /// Writes a 44-byte header, then mono 16-bit PCM. One second at 22050 Hz has 44100 data bytes,
    /// so the RIFF size is 44136. The u8 literals write bare bytes, where a string would get a
    /// length prefix.
    /// </summary>
    private static void WriteWav(string path, List<short> samples, int rate)
    {
        using var stream = File.Create(path);
        using var writer = new BinaryWriter(stream);
        var data = samples.Count * 2;
        writer.Write("RIFF"u8);
        writer.Write(36 + data);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(rate);
        writer.Write(rate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(data);
        foreach (var sample in samples)
        {
            writer.Write(sample);
        }
    }

    /// <summary>
    /// Mirrors the native layout. Fields that are not read must stay, as they keep the others in
    /// place and set the step Collect uses.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Event
    {
        public int Type;
        public uint UniqueIdentifier;
        public int TextPosition;
        public int Length;
        public int AudioPosition;
        public int Sample;
        public IntPtr UserData;
        public IntPtr Id;
    }

    /// <summary>What a voice is looked for by: only its language is given.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct VoiceProperties
    {
        public IntPtr Name;
        public IntPtr Languages;
        public IntPtr Identifier;
        public byte Gender;
        public byte Age;
        public byte Variant;
        public byte Spare;
        public int Score;
        public IntPtr Reserved;
    }

    [DllImport(Library)]
    private static extern int espeak_Initialize(int output, int bufferLength, string? path, int options);

    [DllImport(Library)]
    private static extern void espeak_SetSynthCallback(SynthCallback callback);

    [DllImport(Library)]
    private static extern int espeak_SetVoiceByProperties(ref VoiceProperties voice);

    [DllImport(Library)]
    private static extern int espeak_SetParameter(int parameter, int value, int relative);

    /// <summary>
    /// UIntPtr matches the native size_t, whose width follows the platform.
    /// </summary>
    [DllImport(Library)]
    private static extern int espeak_Synth(byte[] text, UIntPtr size, uint position, int positionType, uint endPosition, uint flags, IntPtr uniqueIdentifier, IntPtr userData);

    [DllImport(Library)]
    private static extern int espeak_Synchronize();
}
