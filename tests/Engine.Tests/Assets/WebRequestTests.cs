/*
 * Drives WebRequest against file addresses and a scripted server, and checks the result, error
 * text and buffer. Run sends a request and steps the host until the operation is done; the abort
 * test does this by hand because it must act between the two. xUnit builds a new instance for each
 * test, so the host and content folder are not shared.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Assets;

public class WebRequestTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    private WebRequest Run(string url, bool keepBuffer = false)
    {
        var r = WebRequest.Get(url);
        r.disposeDownloadHandlerOnDispose = !keepBuffer;
        var op = r.SendWebRequest();
        // Completion must wait for a host step, even for a small local file.
        Assert.False(op.isDone);
        _host.StepUntil(() => op.isDone);
        return r;
    }

    [Fact]
    public void A_file_request_finishes_on_the_main_thread_and_keeps_its_buffer_when_asked()
    {
        _content.AddBytes("a.bin", [1, 2, 3]);
        var r = Run(new Uri(Path.Combine(_content.Dir, "a.bin")).AbsoluteUri, keepBuffer: true);
        Assert.Equal((WebRequestResult.Success, 3UL, 1f), (r.result, r.downloadedBytes, r.downloadProgress));
        // Disposing comes before the read on purpose: keepBuffer has turned off disposal of the
        // handler, so its data must still be there.
        r.Dispose();
        Assert.Equal(new byte[] { 1, 2, 3 }, r.downloadHandler.data);
        Assert.False(WebRequestUtilities.RequestHasErrors(r, out _));
    }

    [Fact]
    public void Failures_carry_their_kind_code_and_text()
    {
        var missing = Run(new Uri(Path.Combine(_content.Dir, "none.bin")).AbsoluteUri);
        Assert.Equal(WebRequestResult.ConnectionError, missing.result);
        Assert.True(WebRequestUtilities.RequestHasErrors(missing, out var f));
        Assert.Equal("GET", f!.Method);

        using var server = new ScriptedServer([], 404);
        // A 404 is an answer from the server, hence ProtocolError with a code, where the missing
        // file gave ConnectionError.
        var notFound = Run(server.Url("x"));
        Assert.Equal((WebRequestResult.ProtocolError, 404L), (notFound.result, notFound.responseCode));
        Assert.Contains("404", notFound.error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_aborted_request_ends_as_a_connection_error_that_is_not_retried()
    {
        using var server = new ScriptedServer(new byte[16]);
        var r = WebRequest.Get(server.Url("slow"));
        var op = r.SendWebRequest();
        r.Abort();
        _host.StepUntil(() => op.isDone);
        Assert.Equal(("Request aborted", WebRequestResult.ConnectionError), (r.error, r.result));
        Assert.False(WebRequestUtilities.IsRetryable(r.error));
        Assert.True(WebRequestUtilities.IsRetryable("Request timeout"));
    }
}
