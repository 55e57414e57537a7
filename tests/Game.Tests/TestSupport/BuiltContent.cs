using System.Net;
using System.Net.Sockets;
using Bladebound.Engine;

namespace Bladebound.Game.Tests;

/// <summary>
/// A throw-away content folder built with the game's content build (level bundles enciphered by the
/// game's cipher, served by its provider) and handed to the current asset loader.
/// </summary>
internal sealed class BuiltContent : IDisposable
{
    public const string LevelRule = """{ "name": "levels", "include": ["levels/"], "perFile": true, "retryCount": 2, "provider": "EncryptedBundleProvider", "transform": "level-xor" }""";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "bladebound-startup-" + Guid.NewGuid().ToString("N"));
    public string Source => Path.Combine(_root, "src");
    public string Output => Path.Combine(_root, "out");

    public BuiltContent Add(string path, string text)
    {
        var p = Path.Combine(Source, path);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
        return this;
    }

    /// <summary>A level template at address "level-{name}", stored in its own enciphered bundle.</summary>
    public BuiltContent AddLevel(string name, string extraRule = "")
        => Add($"levels/level-{name}.template.json", $$"""{ "name": "level-{{name}}", "children": [ { "name": "ground", "tag": "ground" } ] }""");

    public Catalogue Build(string manifest, Func<Catalogue, Catalogue>? edit = null)
    {
        Add("content.json", manifest);
        var packager = new ContentPackager();
        packager.AddTransform(new LevelBundleCipher());
        packager.Build(Source, Output);
        var catalogue = Catalogue.Parse(File.ReadAllBytes(Path.Combine(Output, Catalogue.FileName)));
        if (edit is not null) catalogue = edit(catalogue);
        Engine.Assets.Loader.RegisterProvider(new EncryptedBundleProvider());
        Engine.Assets.Loader.AddCatalogue(catalogue, Output);
        return catalogue;
    }

    /// <summary>The levels' manifest with address overrides so each level is "level-" + its name.</summary>
    public string LevelManifest(params string[] names)
        => $$"""{ "bundles": [ {{LevelRule}} ], "addresses": { {{string.Join(", ", names.Select(n => $"\"levels/level-{n}.template.json\": \"level-{n}\""))}} } }""";

    public string BundleFile(string bundleName) => Path.Combine(Output, "bundles", bundleName + ".bundle");

    public void Dispose()
    {
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }
}

/// <summary>A local HTTP server answering each request from a script of status codes; 0 holds the request unanswered.</summary>
internal sealed class ScriptedServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Queue<int> _script;
    private readonly byte[] _body;
    private readonly CancellationTokenSource _stop = new();
    public int Requests;

    public ScriptedServer(byte[] body, params int[] statuses)
    {
        _body = body;
        _script = new Queue<int>(statuses);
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
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            Interlocked.Increment(ref Requests);
            int status;
            lock (_script) status = _script.Count > 0 ? _script.Dequeue() : 200;
            if (status == 0)
            {
                _ = Task.Delay(Timeout.Infinite, _stop.Token).ContinueWith(_ => { try { ctx.Response.Abort(); } catch (ObjectDisposedException) { } }, TaskScheduler.Default);
                continue;
            }
            ctx.Response.StatusCode = status;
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
