/*
 * Checks how the static Application.Quit reaches a host through the QuitRequest service of the
 * world that each test creates.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;

namespace Larkspire.Engine.Tests.Platform;

public sealed class ApplicationQuitTests : IDisposable
{
    private readonly World _world = new();

    public ApplicationQuitTests() => _world.Logger.WriteToConsole = false;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Quit_reaches_the_listening_host_once()
    {
        var request = new QuitRequest();
        _world.Services.Set(request);
        var heard = new List<int>();
        request.Requested += heard.Add;

        Application.Quit(3);
        // The first request wins: this call neither raises the event again nor replaces exit code
        // 3 with 0.
        Application.Quit(0);

        Assert.Equal([3], heard);
        Assert.True(request.IsRequested);
        Assert.Equal(3, request.ExitCode);
    }

    [Fact]
    public void Quit_with_no_host_listening_is_a_warning()
    {
        // No QuitRequest was set as a service here, so the call can only leave a warning.
        Application.Quit();

        Assert.True(_world.Logger.Contains(LogLevel.Warning, "no host is listening"));
    }
}
