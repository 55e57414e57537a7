/*
 * Opens an HTTP listener on a free loopback port and answers from a background task, so a test can
 * send requests as soon as the constructor returns. The loop takes one request at a time, counts
 * it, and draws its status from the queue. Requests to be held are set aside so that later ones
 * still get answers. Disposal releases the held requests and ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Bladebound.Engine.Tests;

/// <summary>
/// A local HTTP server answering each request from a script of status codes (200 once the script runs
/// out); 0 holds the request unanswered until the server is disposed. Compiled into the game tests too.
/// </summary>
internal sealed class ScriptedServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Queue<int> _script;
    private readonly byte[] _body;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Raised before the answer is sent, so a client holding its reply is already counted; held
    /// requests count too.
    /// </summary>
    public int Requests;

    public ScriptedServer(byte[] body, params int[] statuses)
    {
        _body = body;
        _script = new Queue<int>(statuses);
        // Port 0 lets the system pick a free port. The HTTP prefix needs a definite number, so the
        // port is read here and released before the real listener takes it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        Port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}/{path}";

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, which is how the loop normally
            // ends.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            Interlocked.Increment(ref Requests);
            int status;
            lock (_script) status = _script.Count > 0 ? _script.Dequeue() : 200;
            if (status == 0)
            {
                // The endless delay ends only when Dispose cancels the token; the continuation
                // then aborts the response, which may already be disposed by the closing listener.
                _ = Task.Delay(Timeout.Infinite, _stop.Token).ContinueWith(_ => { try { ctx.Response.Abort(); } catch (ObjectDisposedException) { } }, TaskScheduler.Default);
                continue;
            }
            ctx.Response.StatusCode = status;
            // The body goes out with 200 only; other statuses get an empty answer.
            if (status == 200) await ctx.Response.OutputStream.WriteAsync(_body);
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _listener.Close();
    }
}
