namespace Larkspire.Review;

/// <summary>A ticket from the review service that allows one launch of its rating flow.</summary>
public sealed class ReviewInfo
{
    internal bool IsUsed { get; set; }
}
