namespace Larkspire.Review;

/// <summary>Something that can ask the store to show its rating dialog.</summary>
public interface iReviewPrompt
{
    void RequestReview();
}
