using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Busway.Tests;

/// <summary>
/// An HTTP server on 127.0.0.1 for fetch tests: every GET is answered by <see cref="Answer"/>, given the request's
/// path (by default <see cref="Status"/> and <see cref="Body"/>), or, while <see cref="Hang"/> is set, not at all
/// until the server is disposed.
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
        Answer = _ => (Status, null, Body);
        listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public Uri Address => new(At("/remote-config.json"));

    /// <summary>The address of <paramref name="path"/> on this server, spelled with <paramref name="host"/>.</summary>
    public string At(string path, string host = "127.0.0.1") => $"http://{host}:{Port}{path}";

    public int Status { get; set; } = 200;

    public string Body { get; set; } = "{}";

    /// <summary>The answer to a request for a path: its status, an optional Location header and its body.</summary>
    public Func<string, (int Status, string? Location, string Body)> Answer { get; set; }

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

            _ = Task.Run(() => Reply(client));
        }
    }

    private async Task Reply(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                using var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
                var path = (await reader.ReadLineAsync(stop.Token))?.Split(' ') is [_, var target, ..] ? target : "/";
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

                var (status, location, text) = Answer(path);
                var body = Encoding.UTF8.GetBytes(text);
                var head = new StringBuilder($"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n");
                if (location is not null) head.Append($"Location: {location}\r\n");
                head.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop.Token);
                await stream.WriteAsync(body, stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
            {
                // The server is closing, or the client gave up.
            }
        }
    }
}
