using System.Net.Http.Headers;
using Larkspire.Config;
using Larkspire.Engine.Core;
using Larkspire.Frame;

namespace Larkspire.Settings;

/// <summary>
/// Sends the grown-ups' feedback to the feedback service: one JSON POST per message to the endpoint followed by
/// "/sendUserFB", with a 10-second time-out. The answer comes back through the main-thread queue.
/// </summary>
public sealed class VorrelFeedbackManager : Singleton<VorrelFeedbackManager>
{
    public const string KPath = "/sendUserFB";
    public const string KContentType = "application/json";
    public static readonly TimeSpan KTimeout = TimeSpan.FromSeconds(10);

    // One client for the life of the process: a client per request would leave a socket behind each time.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>The endpoint's base address, scheme and host, without a trailing "/"; from the settings file.</summary>
    public string CLOUD_FUNCTION_FEEDBACK_BASE = AppSettings.KDefaultFeedbackEndpoint;

    /// <summary>Whether the endpoint may be a plain-http address (a test server on this computer).</summary>
    public bool AllowPlainHttp;

    public TimeSpan RequestTimeout = KTimeout;

    /// <summary>Starts the service, on an object that survives scene changes, unless it runs already.</summary>
    public static VorrelFeedbackManager EnsureRunning(World world)
    {
        if (Instance is { } running)
        {
            return running;
        }

        var obj = new GameObject(nameof(VorrelFeedbackManager));
        world.DontDestroyOnLoad(obj);
        return obj.AddComponent<VorrelFeedbackManager>();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (IsRegisteredInstance && World.Services.GetOrNull<AppSettings>() is { } settings)
        {
            CLOUD_FUNCTION_FEEDBACK_BASE = settings.FeedbackEndpoint;
            AllowPlainHttp = settings.AllowPlainHttpFeedback;
        }
    }

    /// <summary>
    /// Starts the request and returns at once; exactly one callback follows on the main thread unless the request
    /// is cancelled first. An endpoint that is not an absolute https address (or http where allowed) sends nothing
    /// and fails in the next frame.
    /// </summary>
    public FeedbackRequest SendFeedback(string senderEmail, string feedback, Action<FeedbackResponse> success, Action<FeedbackFailure> error)
    {
        var request = new FeedbackRequest();
        var queue = World.MainThread;
        void Deliver(Action callback) => queue.Post(() =>
        {
            if (request.IsCancelled)
            {
                return;
            }

            request.IsDone = true;
            callback();
        });

        var address = CLOUD_FUNCTION_FEEDBACK_BASE.TrimEnd('/') + KPath;
        if (!AppSettings.IsWebAddress(CLOUD_FUNCTION_FEEDBACK_BASE, AllowPlainHttp))
        {
            Log.Error($"Feedback is not sent: \"{CLOUD_FUNCTION_FEEDBACK_BASE}\" is not an allowed address for the feedback service");
            Deliver(() => error(new FeedbackFailure(0, "The feedback address is not allowed")));
            return request;
        }

        var body = new FeedbackData(senderEmail, feedback).ToJson();
        _ = Send(new Uri(address), body, request.Cancellation, RequestTimeout, Deliver, success, error);
        return request;
    }

    private static async Task Send(Uri address, byte[] body, CancellationTokenSource cancel, TimeSpan timeout, Action<Action> deliver, Action<FeedbackResponse> success, Action<FeedbackFailure> error)
    {
        using var timer = new CancellationTokenSource(timeout);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token, timer.Token);
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue(KContentType);
        using var message = new HttpRequestMessage(HttpMethod.Post, address) { Content = content };
        try
        {
            // The body is not read: the status says all.
            using var answer = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, either.Token).ConfigureAwait(false);
            var status = (int)answer.StatusCode;
            if (answer.IsSuccessStatusCode)
            {
                deliver(() => success(new FeedbackResponse(status)));
            }
            else
            {
                deliver(() => error(new FeedbackFailure(status, answer.ReasonPhrase ?? "")));
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
        }
        catch (OperationCanceledException)
        {
            deliver(() =>
            {
                Log.Warning($"The feedback service did not answer within {timeout.TotalSeconds:0} seconds");
                error(new FeedbackFailure(0, "Timed out"));
            });
        }
        catch (HttpRequestException e)
        {
            deliver(() =>
            {
                Log.Warning($"Feedback could not be sent: {e.Message}");
                error(new FeedbackFailure((int?)e.StatusCode ?? 0, e.Message));
            });
        }
    }
}
