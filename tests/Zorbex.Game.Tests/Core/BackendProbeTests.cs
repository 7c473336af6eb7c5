/*
 * Runs the start scene's real back end check over a loopback connection, first with nothing
 * listening and then with a small responder on the same port. The test reserves a free port,
 * builds the services around it and starts the game, which must show the error panel without
 * trying to sign in. It then brings the responder up and presses retry, after which sign-in must
 * be tried once and the panel must close.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Services;
using Zorbex.Services.Backend;

namespace Zorbex.Game.Tests.Core;

public class BackendProbeTests
{
    /// <summary>Answers the health route only, as a back end that has just come up does.</summary>
    private sealed class HealthResponder : IDisposable
    {
        private readonly TcpListener _listener;
        private readonly CancellationTokenSource _stop = new();

        public HealthResponder(int port)
        {
            _listener = new TcpListener(IPAddress.Loopback, port);
            _listener.Start();
            // The listener is started before this, so a connection made as soon as the constructor
            // returns waits in the queue until the loop accepts it.
            _ = Task.Run(serve);
        }

        private async Task serve()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                using (client)
                {
                    var stream = client.GetStream();
                    // Read the request up to the end of its headers (a GET has no body).
                    var request = new StringBuilder();
                    var buffer = new byte[1024];
                    // The headers may arrive in several reads, so the text gathered so far is
                    // searched for the blank line each time.
                    while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                    {
                        var read = await stream.ReadAsync(buffer);
                        // Zero bytes means the other side has closed, and no more of the request
                        // will come.
                        if (read == 0) break;
                        request.Append(Encoding.ASCII.GetString(buffer, 0, read));
                    }
                    var body = "{\"service\":\"zorbex\",\"schemaVersion\":1,\"sntpPort\":0}";
                    // The body is plain ASCII, so its length in characters is also its length in
                    // bytes, as Content-Length requires.
                    var reply = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(reply));
                }
            }
        }

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }
    }

    [Fact]
    public async Task TheConnectionErrorComesFromABackEndThatDoesNotAnswerAndItsRetrySucceedsOnceItAnswers()
    {
        using var f = new StartupFixture();
        // The real check, against a port where nothing listens yet.
        StartSceneControl.backendReachable = StartSceneControl.defaultBackendProbe;
        // Port 0 lets the system pick a free port. Stopping the listener frees it again, so the
        // first check finds nobody there and the responder can bind it later.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var context = new ServiceContext(GameThread.Post, Path.Combine(f.Host.DataFolder, "probe"));
        var connection = new BackendConnection(new Uri($"http://127.0.0.1:{port}"), context.DataFolder);
        var services = new BackendServices(connection, context) { GamesService = f.Games };
        BackendServices.Current = services;
        try
        {
            f.Start();
            Assert.True(f.RunUntil(() => f.Control.errorPanel!.ActiveSelf));
            Assert.Equal(0, f.Games.SignInAttempts);

            // Must be listening before retry is pressed, or the second check would fail like the
            // first.
            using var backend = new HealthResponder(port);
            f.Control.retryButtonClick();
            Assert.True(f.RunUntil(() => f.Games.SignInAttempts == 1));
            Assert.False(f.Control.errorPanel!.ActiveSelf);
        }
        finally
        {
            await services.DisposeAsync();
            // The current services are static, so they are cleared even when an assertion fails
            // and do not reach later tests.
            BackendServices.Current = null;
        }
    }
}
