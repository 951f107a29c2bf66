namespace Larkspire.Engine.Hosting;

/// <summary>
/// A command-line option the app adds to the host's own, such as <c>--open-book ID</c>.
/// A null <paramref name="ValueName"/> makes it a flag without a value.
/// </summary>
public sealed record AppOption(string Name, string? ValueName, string Description);
