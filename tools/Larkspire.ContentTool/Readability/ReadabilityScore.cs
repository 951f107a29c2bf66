namespace Larkspire.ContentTool.Readability;

/// <summary>
/// The measured difficulty of a book's text: the three counts it comes from, the combined difficulty from 0
/// (easiest) to 1, the reading level (0 = LEVEL1), sub-level (0 = A) and custom order that follow from it, and how
/// many words it was measured on.
/// </summary>
internal sealed record ReadabilityScore(
    double WordsPerPage,
    double WordsPerSentence,
    double LettersPerWord,
    double Difficulty,
    int ReadingLevel,
    int SubLevel,
    int CustomOrder,
    int Words);
