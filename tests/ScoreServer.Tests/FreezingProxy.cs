using System.Net;
using System.Net.Sockets;

namespace TarnuChess.ScoreServer.Tests;

/// <summary>
/// A TCP relay on a free port of 127.0.0.1 to a real server, which a test can freeze: from then on it still
/// takes connections but passes nothing either way, as a server that has stopped answering does (a process
/// stopped, a network dropping packets); thawed, it passes on what it held.
/// </summary>
public sealed class FreezingProxy : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly IPEndPoint target;
    private readonly CancellationTokenSource closing = new();
    private readonly List<TcpClient> held = [];
    private readonly Task accepting;
    private TaskCompletionSource thawed = Thawed();

    public FreezingProxy(IPEndPoint target)
    {
        this.target = target;
        listener.Start();
        accepting = AcceptAsync();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public void Freeze()
    {
        if (Volatile.Read(ref thawed).Task.IsCompleted) Volatile.Write(ref thawed, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
    }

    public void Thaw() => Volatile.Read(ref thawed).TrySetResult();

    public async ValueTask DisposeAsync()
    {
        await closing.CancelAsync();
        listener.Stop();
        Thaw();
        lock (held)
        {
            foreach (var client in held) client.Dispose();
        }

        try
        {
            await accepting;
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }

        closing.Dispose();
    }

    private static TaskCompletionSource Thawed()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        done.SetResult();
        return done;
    }

    private async Task AcceptAsync()
    {
        while (!closing.IsCancellationRequested)
        {
            var client = await listener.AcceptTcpClientAsync(closing.Token);
            _ = RelayAsync(client);
        }
    }

    private async Task RelayAsync(TcpClient client)
    {
        using var server = new TcpClient();
        lock (held)
        {
            held.Add(client);
            held.Add(server);
        }

        try
        {
            await Volatile.Read(ref thawed).Task;
            await server.ConnectAsync(target, closing.Token);
            await Task.WhenAny(Pump(client.GetStream(), server.GetStream()), Pump(server.GetStream(), client.GetStream()));
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            client.Dispose();
        }
    }

    /// <summary>Copies one way, holding each piece read while the relay is frozen.</summary>
    private async Task Pump(NetworkStream from, NetworkStream to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                int read = await from.ReadAsync(buffer, closing.Token);
                if (read == 0) return;
                await Volatile.Read(ref thawed).Task;
                await to.WriteAsync(buffer.AsMemory(0, read), closing.Token);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }
}
