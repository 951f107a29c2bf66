using Larkspire.Catalogue;

namespace Larkspire.Library;

/// <summary>What one library tab selects: its label, and the tags and reading level of its books.</summary>
public sealed record Tab(string DisplayText, bool UseTags, FilterTagCollection FilterTagCollection, ReadingLevel ReadingLevel);
