using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Busway.Platform.Tests.Services;

/// <summary>
/// An HTTP server on 127.0.0.1 for fetch tests: every GET is answered by <see cref="Answer"/>, given the request's
/// path, with a status, an optional Location header and a body.
/// </summary>
internal sealed class LoopbackHttp : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private int requests;

    public LoopbackHttp()
    {
        listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>The address of <paramref name="path"/> on this server, spelled with <paramref name="host"/>.</summary>
    public string At(string path, string host = "127.0.0.1") => $"http://{host}:{Port}{path}";

    public Func<string, (int Status, string? Location, string Body)> Answer { get; set; } = _ => (200, null, "{}");

    public int Requests => Volatile.Read(ref requests);

    public void Dispose()
    {
        stop.Cancel();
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
