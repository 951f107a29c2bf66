/*
 * Holds one typed summary entry, as BookSourceReader builds it.
 */
namespace Larkspire.ContentTool.Packing;

internal sealed record SummaryItem(string Type, string Content);
