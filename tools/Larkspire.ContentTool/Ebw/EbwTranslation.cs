/*
 * Carries one language's entry from meta.yml; absent or blank values are null.
 */
namespace Larkspire.ContentTool.Ebw;

internal sealed record EbwTranslation(string? Title, string? Subtitle, string? Translator);
