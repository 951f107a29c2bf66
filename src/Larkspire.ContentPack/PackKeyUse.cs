namespace Larkspire.ContentPack;

/// <summary>One asset key a book record names: the key, the kind of asset it must name, and where in the record.</summary>
public readonly record struct PackKeyUse(string Key, string Kind, string Where);
