/*
 * Drives the feedback form from the settings scene through to the bytes that reach a local server,
 * and the server's status, delay or absence decides what the form shows. A test sets up the
 * server, calls OpenForm, then Send, and then WaitFor, which keeps running frames while the server
 * works on other threads. OpenForm points the shared sender at the server and stores the form in
 * _form, so it comes before Send and ErrorShown.
 */
using System.Diagnostics;
using System.Text;
using Larkspire.Engine.Core;
using Larkspire.Frame;
using Larkspire.Popups;
using Larkspire.Profiles;
using Larkspire.Settings;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.Settings;

/// <summary>The feedback form on the whole app, sending to a real HTTP server on this computer.</summary>
public sealed class FeedbackTests : IDisposable
{
    private readonly AppHarness _app = new();
    private readonly FeedbackServer _server = new();
    /// <summary>
    /// Null until OpenForm has run; it goes on pointing at the form after that has closed, so tests
    /// can ask it for IsAlive.
    /// </summary>
    private UserFeedbackHandler _form = null!;

    /// <summary>
    /// The grown-up's name is sent as the "email" value, so no test starts before one is active.
    /// </summary>
    public FeedbackTests() => _app.Until(() => ProfileManager.Instance is { HasActiveParent: true }, what: "the grown-up to be identified");

    public void Dispose()
    {
        _app.Dispose();
        _server.Dispose();
    }

    private VorrelFeedbackManager Sender => VorrelFeedbackManager.Instance!;

    private void OpenForm(string? address = null)
    {
        GameManager.Instance!.StartChangeScene([SceneNames.Settings], [SceneNames.Start], TransitionType.None, 1f);
        _app.Until(() => _app.World.Scenes.IsLoaded(SceneNames.Settings), what: "the settings");
        // Address and permission are set before the form is opened; the permission is needed
        // because the server's address is plain http.
        Sender.CLOUD_FUNCTION_FEEDBACK_BASE = address ?? _server.BaseAddress;
        Sender.AllowPlainHttp = true;
        _app.Host.ClickText(SettingsSceneBuilder.KFeedback);
        _app.Frames(30);
        _form = _app.World.Scenes.FindObjectOfType<UserFeedbackHandler>()!;
    }

    private void Send(string text)
    {
        _form.feedbackInputField!.Text = text;
        _app.Host.ClickText(UserFeedbackPopupBuilder.KSend);
    }

    /// <summary>Runs frames, in real time, until the condition holds: the server answers on its own threads.</summary>
    private void WaitFor(Func<bool> condition, string what, double seconds = 15)
    {
        // Time is measured by the wall clock, not in frames, because the answer comes from real
        // threads. The frame in each round lets the app act on the answer, and the short sleep
        // leaves the server time to work.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"Gave up waiting for {what}");
            _app.Frames(1);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Gives null while the panel is hidden, whatever text it may hold, so null means that no error
    /// is on show.
    /// </summary>
    private string? ErrorShown => _form.ErrorPanel!.ActiveSelf ? _form.ErrorText!.Text : null;

    /// <summary>
    /// Success means exactly 200: even 204 counts as unexpected, as does 400, while 302, 404 and
    /// 500 are reported like a missing connection.
    /// </summary>
    [Theory]
    [InlineData(204, UserFeedbackHandler.KUnexpected)]
    [InlineData(400, UserFeedbackHandler.KUnexpected)]
    [InlineData(404, UserFeedbackHandler.KNoInternet)]
    [InlineData(500, UserFeedbackHandler.KNoInternet)]
    [InlineData(302, UserFeedbackHandler.KNoInternet)]
    public void An_answer_other_than_200_shows_its_error_line_keeps_the_text_and_lets_the_grown_up_try_again(int status, string error)
    {
        _server.Status = status;
        OpenForm();
        Send("Lovely app");
        WaitFor(() => ErrorShown is not null, "the error line");
        Assert.Equal(error, ErrorShown);
        Assert.Equal("Lovely app", _form.feedbackInputField!.Text);
        Assert.True(_form.SubmitButton!.Interactable);
        Assert.Single(_server.Requests);

        // The same form is sent again without retyping, which works only because the failed try
        // kept the text and released the button. The count of 2 then covers both tries.
        _server.Status = 200;
        _app.Host.ClickText(UserFeedbackPopupBuilder.KSend);
        WaitFor(() => !_form.IsAlive, "the form to close after the second try");
        Assert.Equal(2, _server.Requests.Count);
    }

    [Fact]
    public void A_200_answer_plays_the_thank_you_empties_the_field_and_the_form_closes_itself()
    {
        OpenForm();
        Send("Thank you!");
        WaitFor(() => _form.PopUpAnimator!.GetBool(UserFeedbackHandler.KSubmit), "the success animation");
        Assert.Equal("", _form.feedbackInputField!.Text);
        Assert.Null(ErrorShown);
        Assert.True(_app.Host.HasText(UserFeedbackPopupBuilder.KThanks));
        // Nothing is pressed here: within these frames the form has to close by itself and leave
        // the list of pop-ups.
        _app.Frames(120);
        Assert.False(_form.IsAlive);
        Assert.Empty(PopUpManager.Instance!.PopUps);
    }

    [Fact]
    public void The_request_is_one_POST_with_the_json_content_type_and_the_exact_body_and_no_other_header()
    {
        OpenForm();
        _form._prefix = "[desktop] ";
        Send("  He said \"hi\" \\ to Zoë\n<&> ☺  ");
        // Waiting for the answer, not just the arrival, means the exchange is over before the
        // request is examined.
        WaitFor(() => _server.Answered == 1, "the answer");

        var request = Assert.Single(_server.Requests);
        Assert.Equal("POST /sendUserFB HTTP/1.1", request.RequestLine);
        // The prefix ends in one space and the message starts with two, so three stand before
        // "He": nothing is trimmed. Quotes, backslash and newline are escaped, while <&>, ë and ☺
        // travel as plain UTF-8, which is why bytes are compared.
        var body = "{\"email\":\"" + AppHarness.KGrownUp + "\",\"feedback\":\"[desktop]   He said \\\"hi\\\" \\\\ to Zoë\\n<&> ☺  \"}";
        Assert.Equal(Encoding.UTF8.GetBytes(body), request.Body);
        // Names are lowercased and the lines sorted, so neither case nor sending order matters,
        // yet any additional header makes the lists differ.
        Assert.Equal(
            ["content-length: " + request.Body.Length, "content-type: application/json", "host: 127.0.0.1:" + _server.Port],
            request.Headers.Select(h => $"{h.Name.ToLowerInvariant()}: {h.Value}").Order(StringComparer.Ordinal));
    }

    [Fact]
    public void With_no_user_name_stored_the_message_is_still_sent_with_an_empty_sender()
    {
        OpenForm();
        // Deleted only after the form is open, so the name must be missing at the moment of
        // sending.
        _app.Host.Preferences.DeleteKey(ProfileManager.KActiveUserNameKey);
        Send("hello");
        WaitFor(() => _server.Answered == 1, "the answer");
        Assert.Equal("{\"email\":\"\",\"feedback\":\"hello\"}", Encoding.UTF8.GetString(Assert.Single(_server.Requests).Body));
    }

    [Theory]
    [InlineData("", UserFeedbackHandler.KNoText)]
    [InlineData("  \n\t \r\n", UserFeedbackHandler.KNoText)]
    [InlineData("tooLong", null)]
    public void Nothing_is_sent_for_an_empty_or_blank_message_or_one_that_is_too_long(string text, string? error)
    {
        OpenForm();
        // "tooLong" is a marker, replaced by a text one letter over the limit; its null error
        // stands for KTooLong.
        Send(text == "tooLong" ? new string('a', UserFeedbackHandler.KMaxLength + 1) : text);
        _app.Frames(30);
        Assert.Equal(error ?? UserFeedbackHandler.KTooLong, ErrorShown);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void The_length_limit_counts_letters_as_typed_so_a_message_of_emoji_at_the_limit_is_sent()
    {
        OpenForm();
        // Each 😀 takes two UTF-16 units, so this string's Length is twice KMaxLength; a limit
        // based on Length would refuse it.
        Send(string.Concat(Enumerable.Repeat("😀", UserFeedbackHandler.KMaxLength)));
        WaitFor(() => _server.Answered == 1, "the answer");
        Assert.Null(ErrorShown);
    }

    [Fact]
    public void While_a_request_is_on_its_way_the_send_button_rests_and_a_second_press_sends_nothing()
    {
        _server.Delay = TimeSpan.FromSeconds(0.5);
        OpenForm();
        Send("once");
        Assert.False(_form.SubmitButton!.Interactable);
        _form.SubmitButton!.Click();
        // Calling the handler directly goes past the resting button, so the handler itself has to
        // refuse while a request is pending.
        _form.HandleSubmitButtonPressed();
        WaitFor(() => !_form.IsAlive, "the form to close");
        Assert.Single(_server.Requests);
    }

    [Theory]
    [InlineData("time-out")]
    [InlineData("refused")]
    [InlineData("plain http not allowed")]
    public void No_answer_at_all_shows_that_an_internet_connection_is_required(string how)
    {
        // Five seconds is well beyond the 1.5 second time-out set below, so in the "time-out" case
        // the sender gives up first.
        _server.Delay = TimeSpan.FromSeconds(5);
        OpenForm(how == "refused" ? $"http://127.0.0.1:{LoopbackListener.FreePort()}" : null);
        // Long enough for a loaded machine to have handed the request to the server before the time-out.
        Sender.RequestTimeout = TimeSpan.FromSeconds(1.5);
        Sender.AllowPlainHttp = how != "plain http not allowed";
        Send("anyone there?");
        WaitFor(() => ErrorShown is not null, "the error line");
        Assert.Equal(UserFeedbackHandler.KNoInternet, ErrorShown);
        Assert.True(_form.SubmitButton!.Interactable);
        // Only the timed-out request reached the server; the other two cases fail without one
        // arriving.
        Assert.Equal(how == "time-out" ? 1 : 0, _server.Requests.Count);
    }

    [Fact]
    public void A_slow_answer_after_the_form_was_closed_touches_nothing()
    {
        _server.Delay = TimeSpan.FromSeconds(0.4);
        OpenForm();
        Send("closing before the answer");
        WaitFor(() => !_server.Requests.IsEmpty, "the request to arrive");
        _app.Host.ClickText(UserFeedbackPopupBuilder.KClose);
        WaitFor(() => !_form.IsAlive, "the form to go");
        // The answer is due 0.4 seconds after the request arrived, so 600 ms outlasts it, and the
        // frames that follow would run a late callback if one were left.
        Thread.Sleep(600);
        _app.Frames(10);
        Assert.Null(ErrorShown);
        Assert.DoesNotContain(_app.World.Logger.Entries, e => e.Level == LogLevel.Error);
        Assert.Empty(_app.World.Scenes.FindObjectsOfType<UserFeedbackHandler>(includeInactive: true));
    }

    [Fact]
    public void A_cancelled_request_calls_neither_callback_even_when_its_answer_is_already_waiting()
    {
        OpenForm();
        _app.Frames(2);
        var calls = new List<string>();
        var request = Sender.SendFeedback("a", "b", r => calls.Add($"ok {r.StatusCode}"), f => calls.Add($"failed {f.StatusCode}"));
        WaitFor(() => _server.Answered == 1, "the answer");
        // No frame runs between seeing the answer and Cancel, so the response can reach the client
        // but its callback has had no turn. The frames after Cancel are where it would otherwise
        // be called.
        Thread.Sleep(200);
        request.Cancel();
        _app.Frames(5);
        Assert.Empty(calls);

        // A second request on the same sender shows that callbacks do arrive when nothing is
        // cancelled, so the empty list above means something.
        Sender.SendFeedback("a", "b", r => calls.Add($"ok {r.StatusCode}"), f => calls.Add($"failed {f.StatusCode}"));
        WaitFor(() => calls.Count == 1, "the second answer");
        Assert.Equal(["ok 200"], calls);
    }
}
