using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Busway.Game.Tests;

/// <summary>
/// A one-route HTTP server on 127.0.0.1 for fetch tests: every GET is answered with <see cref="Status"/> and
/// <see cref="Body"/>, or, while <see cref="Hang"/> is set, not at all until the server is disposed.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly TaskCompletionSource closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource firstRequest = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int requests;
    private volatile TaskCompletionSource? held;

    public LoopbackServer()
    {
        listener.Start();
        _ = Task.Run(Serve);
    }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/remote-config.json");

    public int Status { get; set; } = 200;

    public string Body { get; set; } = "{}";

    public bool Hang { get; set; }

    public int Requests => Volatile.Read(ref requests);

    /// <summary>Completes once the first request has been read, so a test can wait for it without a clock.</summary>
    public Task FirstRequest => firstRequest.Task;

    /// <summary>
    /// Holds every answer until <see cref="ReleaseAnswers"/>, so a fetch started inside a frame cannot arrive
    /// before that same frame's Update looks for it.
    /// </summary>
    public void HoldAnswers() => held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void ReleaseAnswers() => held?.TrySetResult();

    public void Dispose()
    {
        stop.Cancel();
        closed.TrySetResult();
        listener.Stop();
        stop.Dispose();
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                using var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync(stop.Token))) { }
                Interlocked.Increment(ref requests);
                firstRequest.TrySetResult();
                if (held is { } gate) await gate.Task.WaitAsync(stop.Token);
                // A hung server answers nothing until it is closed.
                if (Hang)
                {
                    await closed.Task;
                    return;
                }

                var body = Encoding.UTF8.GetBytes(Body);
                var head = $"HTTP/1.1 {Status} X\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                await stream.WriteAsync(body, stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
            {
                // The server is closing, or the client gave up.
            }
        }
    }
}
