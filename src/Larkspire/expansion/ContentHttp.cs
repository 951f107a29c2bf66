namespace Larkspire.Expansion;

/// <summary>The one HTTP client the app fetches content with, kept for the whole run so connections are reused.</summary>
internal static class ContentHttp
{
    /// <summary>How long to wait for a server to answer, and for the next bytes of a body once it has.</summary>
    public static readonly TimeSpan KAnswerTimeout = TimeSpan.FromSeconds(30);

    public static HttpClient Client { get; } = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(15),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        // Downloads may take long; each request sets its own limits on waiting instead.
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
