namespace Larkspire.Expansion;

/// <summary>How adding a pack ended: whether it was installed, how many books joined the library, and what to tell the grown-up.</summary>
/// <param name="Source">The full path of the folder or archive handed over.</param>
/// <param name="Message">One or two sentences for the grown-up who added it.</param>
public sealed record AddBooksOutcome(string Source, bool Installed, int BooksAdded, string Message);
