namespace Larkspire.ContentTool.Packing;

/// <summary>One book to make: a name for messages and the step that reads its source into a plan.</summary>
internal sealed record BookJob(string Name, Func<BookPlan> Plan);
