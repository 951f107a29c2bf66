/*
 * Pairs a chapter's title with its page for contents pages.
 */
namespace Larkspire.ContentTool.Packing;

internal sealed record ChapterPlan(string Title, int Page);
