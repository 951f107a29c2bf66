namespace Larkspire.Settings;

/// <summary>An answer from the feedback service that was not an error; <see cref="StatusCode"/> is its HTTP status.</summary>
public readonly record struct FeedbackResponse(int StatusCode);

/// <summary>A feedback request that failed: the HTTP status of an error answer, or 0 when no answer came (no connection, time-out).</summary>
public readonly record struct FeedbackFailure(int StatusCode, string Reason);
