namespace Larkspire.ContentTool.Narration;

/// <summary>
/// How long a written word takes to say, guessed from its spelling alone so that it serves any language a voice
/// speaks. Measured over festival's narration of the starter library, a word lasts about as many units as it
/// has letters, a digit about three and a half (a digit is said as a word), and the word before a comma or a
/// full stop two and a half more, as speech slows at the end of a phrase.
/// </summary>
internal static class WordLength
{
    private const float AnyWord = 0.3f;
    private const float PerDigit = 3.4f;
    private const float PhraseEnd = 2.4f;

    /// <summary>Digits said as number words, a syllable and a half each on average.</summary>
    private const float SyllablesPerDigit = 1.5f;

    private const string Vowels = "aeiouyàáâãäåæèéêëìíîïòóôõöøœùúûüýÿ";

    /// <summary>The word's length in units of about one letter's time.</summary>
    public static float Units(string word) =>
        AnyWord + word.Count(char.IsLetter) + (PerDigit * word.Count(char.IsDigit)) + (EndsPhrase(word) ? PhraseEnd : 0);

    /// <summary>
    /// The syllables a word is likely said in: its runs of vowels, less a silent final e after a consonant (as in
    /// English and French), and one and a half for a digit.
    /// </summary>
    public static int Syllables(string word)
    {
        var letters = word.Where(char.IsLetter).Select(char.ToLowerInvariant).ToArray();
        var count = 0;
        var inVowel = false;
        foreach (var c in letters)
        {
            var vowel = Vowels.Contains(c, StringComparison.Ordinal);
            count += vowel && !inVowel ? 1 : 0;
            inVowel = vowel;
        }

        if (count > 1 && letters.Length > 2 && letters[^1] == 'e' && !Vowels.Contains(letters[^2], StringComparison.Ordinal))
        {
            count--;
        }

        return Math.Max(letters.Length > 0 ? 1 : 0, count) + (int)(SyllablesPerDigit * word.Count(char.IsDigit));
    }

    /// <summary>Whether the word ends a phrase: a comma, a full stop or the like, perhaps inside a closing quote.</summary>
    public static bool EndsPhrase(string word) =>
        word.TrimEnd('"', '\'', '\u201D', '\u2019', ')').LastOrDefault() is '.' or ',' or '!' or '?' or ';' or ':' or '\u2026';
}
