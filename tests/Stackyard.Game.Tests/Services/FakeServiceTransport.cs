using System.IO.Pipes;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Stackyard.Game.Tests.Services;

/// <summary>
/// The network under the HTTP back end, for the game's tests: health and registrations answer at once, the
/// configuration answers as <see cref="Config"/> says, events are kept, and the push stream stays open and carries
/// whatever <see cref="Push"/> sends.
/// </summary>
public sealed class FakeServiceTransport : HttpMessageHandler
{
    public const string Address = "http://services.test/";

    private readonly AnonymousPipeServerStream _pushWriter = new(PipeDirection.Out);
    private readonly AnonymousPipeClientStream _pushReader;

    public FakeServiceTransport() => _pushReader = new AnonymousPipeClientStream(PipeDirection.In, _pushWriter.ClientSafePipeHandle);

    /// <summary>The answer to each configuration fetch; it may throw to act as a transport fault.</summary>
    public Func<CancellationToken, Task<HttpResponseMessage>> Config { get; set; } = _ => Task.FromResult(Json("""{"values": {}}"""));

    public int ConfigRequests;

    /// <summary>The answer to the health check; at once unless a test says otherwise.</summary>
    public Func<CancellationToken, Task<HttpResponseMessage>> Health { get; set; } = _ => Task.FromResult(Json("{}"));

    public static HttpResponseMessage Json(string body, HttpStatusCode status = HttpStatusCode.OK) =>
        new(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    public void Push(long id, string from)
    {
        var data = JsonSerializer.Serialize(new { id, from, title = "Sale", body = "secret body", sentAt = DateTimeOffset.UnixEpoch });
        var bytes = Encoding.UTF8.GetBytes($"id: {id}\ndata: {data}\n\n");
        _pushWriter.Write(bytes);
        _pushWriter.Flush();
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        switch (request.RequestUri!.AbsolutePath)
        {
            case "/v1/config":
                Interlocked.Increment(ref ConfigRequests);
                return await Config(cancellationToken);
            case "/v1/health":
                return await Health(cancellationToken);
            case "/v1/push/stream":
                var stream = new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(_pushReader) };
                stream.Content.Headers.ContentType = new("text/event-stream");
                return stream;
            default:
                return Json("{}");
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _pushWriter.Dispose();
            _pushReader.Dispose();
        }
        base.Dispose(disposing);
    }
}
