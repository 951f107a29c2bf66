namespace Larkspire.Review;

/// <summary>The stars a grown-up gave in the rating popup, 1 to 5.</summary>
public sealed record ReviewAnswer(int Stars);
